using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// A batch's triangles as SDL's software renderer draws them right, each with three vertices of its own.
/// SDL takes two triangles in a row that share two vertices for a rectangle, and where the shared edge is
/// not their diagonal (a rounded shape's strip) it draws one triangle's box and drops the other: a row of
/// the menu's icons went unpainted. And its rasterizer multiplies a texel coordinate by a triangle's area
/// in 32-bit integers, so a textured triangle of some 85 000 pixels over a 1600-texel picture overflows and
/// comes out as nothing: the story's sky and hills went missing. Each such triangle is cut into an n × n
/// grid of alike ones, positions, colours and texture coordinates interpolated linearly, as the rasterizer
/// interpolates them itself, so the pixels are those of the whole triangle. The buffers are kept and grown,
/// so a steady frame allocates nothing.
/// </summary>
internal sealed class SoftwareTriangles
{
    // The rasterizer's fixed point has one bit (half pixels): its doubled area is four times ours. Half of
    // int.MaxValue leaves room for the renderer's rounding of positions to whole pixels.
    private const double MostTexelsTimesArea = int.MaxValue / 2.0 / 4.0;

    private SDL_Vertex[] _vertices = new SDL_Vertex[1024];
    private int[] _indices = new int[1024];

    public SDL_Vertex[] Vertices => _vertices;

    public int[] Indices => _indices;

    public int VertexCount { get; private set; }

    /// <summary>
    /// The largest doubled area (twice the pixels) a triangle textured with a texture of that size may
    /// have and still be drawn by the software renderer.
    /// </summary>
    public static double MostDoubledArea(int textureWidth, int textureHeight) =>
        MostTexelsTimesArea / Math.Max(1, Math.Max(textureWidth, textureHeight));

    /// <summary>
    /// Writes the triangles the indices name into <see cref="Vertices"/> (<see cref="VertexCount"/> of them,
    /// three a triangle, <see cref="Indices"/> counting up), a textured one too large for its texture's size
    /// cut into a grid. A texture size of 0 means untextured, which is never cut.
    /// </summary>
    public void Prepare(ReadOnlySpan<SDL_Vertex> vertices, ReadOnlySpan<int> indices, int textureWidth, int textureHeight)
    {
        var most = textureWidth > 0 && textureHeight > 0 ? MostDoubledArea(textureWidth, textureHeight) : double.PositiveInfinity;
        var needed = 0;
        for (var t = 0; t + 3 <= indices.Length; t += 3)
        {
            if (Valid(vertices, indices, t))
            {
                var n = Cuts(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], most);
                needed += n * n * 3;
            }
        }
        Grow(needed);
        VertexCount = 0;
        for (var t = 0; t + 3 <= indices.Length; t += 3)
        {
            if (!Valid(vertices, indices, t))
            {
                continue;
            }
            ref readonly var a = ref vertices[indices[t]];
            ref readonly var b = ref vertices[indices[t + 1]];
            ref readonly var c = ref vertices[indices[t + 2]];
            var n = Cuts(a, b, c, most);
            if (n == 1)
            {
                Add(a);
                Add(b);
                Add(c);
            }
            else
            {
                Grid(a, b, c, n);
            }
        }
    }

    private static bool Valid(ReadOnlySpan<SDL_Vertex> vertices, ReadOnlySpan<int> indices, int t) =>
        (uint)indices[t] < (uint)vertices.Length && (uint)indices[t + 1] < (uint)vertices.Length && (uint)indices[t + 2] < (uint)vertices.Length;

    /// <summary>How many parts each edge is cut into: n × n triangles of 1/n² the area each.</summary>
    private static int Cuts(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c, double most)
    {
        var doubled = Math.Abs(((double)(b.position.x - a.position.x) * (c.position.y - a.position.y))
            - ((double)(b.position.y - a.position.y) * (c.position.x - a.position.x)));
        if (!(doubled > most))
        {
            // Also a triangle whose corners are not numbers: the renderer is left to refuse it.
            return 1;
        }
        // A window's worth of triangle over the largest texture needs some forty; more is not a real picture.
        return (int)Math.Min(64, Math.Ceiling(Math.Sqrt(doubled / most)));
    }

    /// <summary>
    /// The n × n triangles of a, b, c: the corners of cell (i, j) lie at a + i/n (b − a) + j/n (c − a). A
    /// point on an edge is interpolated along that edge alone, from its lower end, so the triangle beside it
    /// that shares the edge puts its points exactly there too, and no pixel falls between them.
    /// </summary>
    private void Grid(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c, int n)
    {
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i + j < n; i++)
            {
                Add(Point(a, b, c, i, j, n));
                Add(Point(a, b, c, i + 1, j, n));
                Add(Point(a, b, c, i, j + 1, n));
                if (i + j + 1 < n)
                {
                    Add(Point(a, b, c, i + 1, j, n));
                    Add(Point(a, b, c, i + 1, j + 1, n));
                    Add(Point(a, b, c, i, j + 1, n));
                }
            }
        }
    }

    private static SDL_Vertex Point(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c, int i, int j, int n)
    {
        if (j == 0)
        {
            return Along(a, b, i, n);
        }
        if (i == 0)
        {
            return Along(a, c, j, n);
        }
        if (i + j == n)
        {
            return Along(b, c, j, n);
        }
        float u = (float)i / n, v = (float)j / n;
        return new SDL_Vertex
        {
            position = new SDL_FPoint { x = a.position.x + (u * (b.position.x - a.position.x)) + (v * (c.position.x - a.position.x)), y = a.position.y + (u * (b.position.y - a.position.y)) + (v * (c.position.y - a.position.y)) },
            color = new SDL_FColor { r = a.color.r + (u * (b.color.r - a.color.r)) + (v * (c.color.r - a.color.r)), g = a.color.g + (u * (b.color.g - a.color.g)) + (v * (c.color.g - a.color.g)), b = a.color.b + (u * (b.color.b - a.color.b)) + (v * (c.color.b - a.color.b)), a = a.color.a + (u * (b.color.a - a.color.a)) + (v * (c.color.a - a.color.a)) },
            tex_coord = new SDL_FPoint { x = a.tex_coord.x + (u * (b.tex_coord.x - a.tex_coord.x)) + (v * (c.tex_coord.x - a.tex_coord.x)), y = a.tex_coord.y + (u * (b.tex_coord.y - a.tex_coord.y)) + (v * (c.tex_coord.y - a.tex_coord.y)) },
        };
    }

    /// <summary>The point k/n of the way from p to q, computed from whichever end comes first, so both directions agree.</summary>
    private static SDL_Vertex Along(in SDL_Vertex p, in SDL_Vertex q, int k, int n)
    {
        if (q.position.x < p.position.x || (q.position.x == p.position.x && q.position.y < p.position.y))
        {
            return Along(q, p, n - k, n);
        }
        if (k == 0)
        {
            return p;
        }
        if (k == n)
        {
            return q;
        }
        var t = (float)k / n;
        return new SDL_Vertex
        {
            position = new SDL_FPoint { x = p.position.x + (t * (q.position.x - p.position.x)), y = p.position.y + (t * (q.position.y - p.position.y)) },
            color = new SDL_FColor { r = p.color.r + (t * (q.color.r - p.color.r)), g = p.color.g + (t * (q.color.g - p.color.g)), b = p.color.b + (t * (q.color.b - p.color.b)), a = p.color.a + (t * (q.color.a - p.color.a)) },
            tex_coord = new SDL_FPoint { x = p.tex_coord.x + (t * (q.tex_coord.x - p.tex_coord.x)), y = p.tex_coord.y + (t * (q.tex_coord.y - p.tex_coord.y)) },
        };
    }

    private void Add(in SDL_Vertex v) => _vertices[VertexCount++] = v;

    private void Grow(int count)
    {
        if (_vertices.Length < count)
        {
            _vertices = new SDL_Vertex[Math.Max(count, _vertices.Length * 2)];
        }
        if (_indices.Length < count)
        {
            var start = _indices.Length;
            Array.Resize(ref _indices, Math.Max(count, _indices.Length * 2));
            for (var i = start; i < _indices.Length; i++)
            {
                _indices[i] = i;
            }
        }
    }

    /// <summary>Starts the index buffer counting up, as <see cref="Grow"/> continues it.</summary>
    public SoftwareTriangles()
    {
        for (var i = 0; i < _indices.Length; i++)
        {
            _indices[i] = i;
        }
    }
}
