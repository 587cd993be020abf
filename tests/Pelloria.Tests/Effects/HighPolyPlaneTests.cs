/*
 * Checks the grid mesh that HighPolyPlane builds in OnValidate and hands to its MeshFilter. Most
 * tests go through Generate, which applies settings, triggers the build and returns the mesh with
 * the log; the test on replacing a mesh needs two builds of one plane and so uses its own host.
 * Vertices run along x first and then up in y, which the expected indices rely on.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Meshes;
using Pelloria.Engine.Scene;

namespace Pelloria.Tests.Effects;

public sealed class HighPolyPlaneTests
{
    private static (Mesh? Mesh, IReadOnlyList<LogLine> Log) Generate(Action<HighPolyPlane>? set = null)
    {
        using var host = SceneHost.Build(_ => { });
        var mesh = host.Do(() =>
        {
            var plane = new SceneObject("Plane").AddComponent<HighPolyPlane>();
            set?.Invoke(plane);
            // The settings have to be in place before this call, since it builds the mesh from
            // them. With rejected segment counts the result is null.
            plane.OnValidate();
            return plane.GetComponent<MeshFilter>()?.sharedMesh;
        });
        return (mesh, host.Log.Lines.ToList());
    }

    [Fact]
    public void Defaults_make_121_vertices_and_600_indices_from_the_origin_to_the_far_corner()
    {
        var mesh = Generate().Mesh!;

        // Ten segments need 11 vertices a side, so 11 × 11 = 121, and 10 × 10 quads of 6 indices
        // make 600. Index 10 ends the first row and 120 ends the last.
        Assert.Equal(121, mesh.vertexCount);
        Assert.Equal(600, mesh.TriangleSpan.Length);
        Assert.Equal(Vector3.Zero, mesh.VertexSpan[0]);
        Assert.Equal(new Vector3(1, 0, 0), mesh.VertexSpan[10]);
        Assert.Equal(new Vector3(1, 1, 0), mesh.VertexSpan[120], new Vector3Tolerance());
        Assert.Equal(new Vector2(1, 1), mesh.UvSpan[120]);
        Assert.True(mesh.IsDynamic);
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void One_by_one_is_a_single_quad()
    {
        var mesh = Generate(p => (p.xSegments, p.ySegments, p.width, p.height) = (1, 1, 4f, 2f)).Mesh!;

        Assert.Equal([new(0, 0, 0), new(4, 0, 0), new(0, 2, 0), new(4, 2, 0)], mesh.vertices);
        Assert.Equal([0, 2, 3, 0, 3, 1], mesh.triangles);
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], mesh.uv);
    }

    [Fact]
    public void Two_by_one_second_quad_follows_its_lower_left_vertex()
    {
        var mesh = Generate(p => (p.xSegments, p.ySegments) = (2, 1)).Mesh!;

        // A row has 3 vertices, so a quad starting at v uses v, v + 3, v + 4 and v, v + 4, v + 1;
        // the second quad starts at 1.
        Assert.Equal([0, 3, 4, 0, 4, 1, 1, 4, 5, 1, 5, 2], mesh.triangles);
    }

    [Fact]
    public void Each_edit_replaces_the_held_mesh()
    {
        using var host = SceneHost.Build(_ => { });
        var (before, after) = host.Do(() =>
        {
            var plane = new SceneObject("Plane").AddComponent<HighPolyPlane>();
            plane.OnValidate();
            var first = plane.GetComponent<MeshFilter>()!.sharedMesh;
            plane.xSegments = 3;
            plane.OnValidate();
            return (first, plane.GetComponent<MeshFilter>()!.sharedMesh);
        });

        Assert.NotSame(before, after);
        Assert.Equal(4 * 11, after!.vertexCount);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -2)]
    public void Segment_counts_below_one_are_reported_and_make_no_mesh(int x, int y)
    {
        var (mesh, log) = Generate(p => (p.xSegments, p.ySegments) = (x, y));

        Assert.Null(mesh);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains("segment counts must be at least 1", StringComparison.Ordinal));
    }

    private sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;

        /// <summary>
        /// A constant hash keeps the contract with Equals, because two vectors within the tolerance
        /// must not hash differently.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
