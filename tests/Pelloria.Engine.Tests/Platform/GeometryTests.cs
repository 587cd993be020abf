/*
 * Checks scene and mesh geometry against values worked out by hand: Euler angle conversion, a
 * child's world position, normals taken from winding, refusal of bad triangle indices, and the
 * safe areas of device profiles.
 */
using System.Numerics;
using Pelloria.Engine.Meshes;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Tests.Platform;

public sealed class GeometryTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 350, 0)]
    [InlineData(45, 0, 90)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEulerDegrees(new Vector3(x, y, z));
        var back = Rotations.FromEulerDegrees(Rotations.ToEulerDegrees(q));
        // q and -q are the same rotation, so the sign of the dot product is dropped; 0.9999 allows
        // about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{q} vs {back}");
    }

    [Fact]
    public void Child_world_position_follows_parent_scale_rotation_and_translation()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", new Transform(), parent.transform);
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // Scale turns (1, 0, 0) into (2, 0, 0), 90 degrees about z turn that into (0, 2, 0), and
        // the parent's position adds 10 on x: (10, 2, 0).
        var p = child.transform.position;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
    }

    [Fact]
    public void Recomputed_normals_of_a_quad_wound_as_the_plane_is_point_along_minus_z()
    {
        var mesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            triangles = [0, 2, 3, 0, 3, 1]
        };
        mesh.RecalculateNormals();
        // For 0, 2, 3 the edges (0, 1, 0) and (1, 1, 0) have the cross product (0, 0, -1).
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    [Fact]
    public void Triangles_naming_missing_vertices_are_refused()
    {
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 3]);
    }

    [Fact]
    public void The_simulated_phone_has_its_safe_area_clear_of_the_notch()
    {
        var area = DeviceProfile.Phone.SafeAreaFor(2400, 1080);
        Assert.Equal(new Engine.Mathematics.Rect(100, 0, 2200, 1080), area);
        Assert.Equal(new Engine.Mathematics.Rect(0, 0, 1920, 1080), DeviceProfile.Desktop.SafeAreaFor(1920, 1080));
    }
}
