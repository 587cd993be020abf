using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>Fixed-capacity triangles in window pixels for the backend's own drawing (the phone's frame).</summary>
internal sealed class VertexBuffer
{
    private readonly SDL_Vertex[] _vertices;
    private readonly int[] _indices;

    public VertexBuffer(int vertexCapacity, int indexCapacity)
    {
        _vertices = new SDL_Vertex[vertexCapacity];
        _indices = new int[indexCapacity];
    }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public SDL_Vertex[] Vertices => _vertices;

    public int[] Indices => _indices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(float x, float y, SDL_FColor color)
    {
        if (VertexCount >= _vertices.Length)
        {
            throw new InvalidOperationException($"The vertex buffer holds {_vertices.Length} vertices, and one more was added.");
        }
        _vertices[VertexCount] = new SDL_Vertex { position = new SDL_FPoint { x = x, y = y }, color = color };
        return VertexCount++;
    }

    public void Triangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length)
        {
            throw new InvalidOperationException($"The vertex buffer holds {_indices.Length} indices, and more were added.");
        }
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>A filled rectangle with rounded corners, as a fan around its centre.</summary>
    public void RoundedRect(float x, float y, float width, float height, float radius, SDL_FColor color, int segments)
    {
        radius = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        var centre = Vertex(x + (width * 0.5f), y + (height * 0.5f), color);
        var first = VertexCount;
        Arc(x + width - radius, y + radius, radius, -MathF.PI / 2, 0, segments, color);
        Arc(x + width - radius, y + height - radius, radius, 0, MathF.PI / 2, segments, color);
        Arc(x + radius, y + height - radius, radius, MathF.PI / 2, MathF.PI, segments, color);
        Arc(x + radius, y + radius, radius, MathF.PI, MathF.PI * 1.5f, segments, color);
        var last = VertexCount - 1;
        for (var i = first; i < last; i++)
        {
            Triangle(centre, i, i + 1);
        }
        Triangle(centre, last, first);
    }

    /// <summary>
    /// Covers the part of a square corner outside a quarter circle, which makes the corner of whatever is
    /// under it look rounded. (cornerX, cornerY) is the square corner; the circle's centre lies radius
    /// inwards along (inwardX, inwardY), each ±1.
    /// </summary>
    public void CornerMask(float cornerX, float cornerY, float inwardX, float inwardY, float radius, SDL_FColor color, int segments)
    {
        var cx = cornerX + (inwardX * radius);
        var cy = cornerY + (inwardY * radius);
        var corner = Vertex(cornerX, cornerY, color);
        // The arc runs between the two edges through the corner, on the side facing the corner.
        var start = MathF.Atan2(0, -inwardX);
        var sweep = -inwardX * -inwardY > 0 ? MathF.PI / 2 : -MathF.PI / 2;
        var first = VertexCount;
        Arc(cx, cy, radius, start, start + sweep, segments, color);
        for (var i = first; i < VertexCount - 1; i++)
        {
            Triangle(corner, i, i + 1);
        }
    }

    private void Arc(float cx, float cy, float radius, float from, float to, int segments, SDL_FColor color)
    {
        for (var i = 0; i <= segments; i++)
        {
            var angle = from + ((to - from) * i / segments);
            Vertex(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)), color);
        }
    }
}
