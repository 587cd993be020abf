/*
 * Keeps a mesh's geometry in private arrays that callers replace whole through the properties or
 * read in place through the spans. Vertices have to be assigned before triangles, because the
 * triangle setter checks each index against the current vertices. Normals are either assigned or
 * computed from the other two by RecalculateNormals.
 */
using System.Numerics;

namespace Pelloria.Engine.Meshes;

/// <summary>A triangle mesh: positions, triangle indices, texture coordinates and normals.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];

    public string name { get; set; } = string.Empty;

    /// <summary>Set by <see cref="MarkDynamic"/>: a hint that the mesh changes often.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Bumped on every change, so renderers know when to upload again.</summary>
    public int Version { get; private set; }

    public Vector3[] vertices
    {
        // Hands out a copy, so edits to the returned array take effect only when it is assigned
        // back, which also raises Version.
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = (Vector3[])(value ?? []).Clone();
            Version++;
        }
    }

    public int vertexCount => _vertices.Length;

    /// <summary>Indices, three per triangle. Every index must name a vertex.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var copy = (int[])(value ?? []).Clone();
            if (copy.Length % 3 != 0)
            {
                throw new ArgumentException($"Triangle indices come in threes, but {copy.Length} were given.", nameof(value));
            }
            foreach (var i in copy)
            {
                // The unsigned cast turns a negative index into a huge number, so one comparison
                // rejects both ends of the range.
                if ((uint)i >= (uint)_vertices.Length)
                {
                    throw new ArgumentException($"Index {i} names no vertex; the mesh has {_vertices.Length}.", nameof(value));
                }
            }
            // Reached only when every index has passed, so a rejected array leaves the old
            // triangles and Version in place.
            _triangles = copy;
            Version++;
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = (Vector2[])(value ?? []).Clone();
            Version++;
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = (Vector3[])(value ?? []).Clone();
            Version++;
        }
    }

    /// <summary>
    /// Reads without copying. Assigning new vertices swaps the array, so a span taken earlier keeps
    /// showing the old ones.
    /// </summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public ReadOnlySpan<Vector2> UvSpan => _uv;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Area-weighted vertex normals: a triangle (a, b, c) faces along (b − a) × (c − a).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            var a = _triangles[t];
            var b = _triangles[t + 1];
            var c = _triangles[t + 2];
            // The cross product is twice as long as the triangle's area, so summing it
            // unnormalised gives larger triangles more weight.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            // A vertex in no triangle, or one whose contributions cancel out, keeps a zero normal;
            // normalising a zero vector would yield NaN.
            normals[i] = normals[i] == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(normals[i]);
        }
        _normals = normals;
        Version++;
    }
}
