using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.UI;

/// <summary>Builds a graphic's mesh: vertices and triangle indices, reusable between rebuilds.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new(64);
    private readonly List<int> _indices = new(96);

    public int currentVertCount => _vertices.Count;

    public int currentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad of four vertices (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        var start = _vertices.Count;
        for (var i = 0; i < 4; i++)
        {
            _vertices.Add(quad[i]);
        }
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UIVertex vertex) => _vertices[index] = vertex;

    /// <summary>Writes the mesh as a triangle list, three vertices per triangle, into the list.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        foreach (var index in _indices)
        {
            stream.Add(_vertices[index]);
        }
    }

    /// <summary>Replaces nothing: appends a triangle list (three vertices per triangle).</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var start = _vertices.Count;
        _vertices.AddRange(stream);
        for (var i = 0; i + 2 < stream.Count; i += 3)
        {
            AddTriangle(start + i, start + i + 1, start + i + 2);
        }
    }

    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;
}
