using System.Numerics;
using Pelloria.Engine.Rendering;
using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// Draws a batch with SDL's software renderer as a graphics card would. SDL takes two triangles in a row that
/// share two vertices for a rectangle, and where the shared edge is not their diagonal (a rounded shape's
/// strip) it fills one triangle's box and drops the other: a row of the menu's icons went unpainted. Its
/// rasterizer multiplies a texel coordinate by a triangle's area in 32-bit integers, so a textured triangle
/// of some 85 000 pixels over a 1600-texel picture overflows and comes out as nothing: the story's sky and
/// hills went missing. And it samples a triangle's texture per pixel with two divisions, many times the
/// cost of a copy. So an upright rectangle (two triangles on its diagonal, one colour, its picture upright)
/// is drawn as a fill or a copy of its picture, scaled beforehand where it is drawn scaled (see
/// <see cref="ScaledPictures"/>); every other triangle is handed over with three vertices of its own, and
/// one too large for its texture is cut into an n × n grid of alike triangles, positions, colours and
/// texture coordinates interpolated linearly, as the rasterizer interpolates them itself. The order of
/// what is drawn is kept.
/// The buffers are kept and grown, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SoftwareBatch : IDisposable
{
    private readonly ScaledPictures _scaled = new();

    // The rasterizer's fixed point has one bit (half pixels): its doubled area is four times ours. Half of
    // int.MaxValue leaves room for the renderer's rounding of positions to whole pixels.
    private const double MostTexelsTimesArea = int.MaxValue / 2.0 / 4.0;

    private SDL_Vertex[] _vertices = new SDL_Vertex[1024];
    private int[] _indices = new int[1024];

    private int VertexCount { get; set; }

    /// <summary>
    /// The largest doubled area (twice the pixels) a triangle textured with a texture of that size may
    /// have and still be drawn by the software renderer.
    /// </summary>
    private static double MostDoubledArea(int textureWidth, int textureHeight) =>
        MostTexelsTimesArea / Math.Max(1, Math.Max(textureWidth, textureHeight));

    /// <summary>
    /// Draws the triangles the indices name, in their order, with the texture (null: untextured) that holds
    /// the picture, onto the renderer's target within its clip.
    /// </summary>
    public void Draw(SDL_Renderer* renderer, SDL_Texture* texture, Texture? picture, ReadOnlySpan<SDL_Vertex> vertices, ReadOnlySpan<int> indices)
    {
        if (picture is null)
        {
            texture = null;
        }
        var textureWidth = picture?.Width ?? 0;
        var textureHeight = picture?.Height ?? 0;
        var most = texture != null ? MostDoubledArea(textureWidth, textureHeight) : double.PositiveInfinity;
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
            if (t + 6 <= indices.Length && Valid(vertices, indices, t + 3)
                && UprightRectangle(vertices, indices.Slice(t, 6), texture != null, out var corner, out var opposite)
                && DrawRectangle(renderer, texture, picture, vertices[corner], vertices[opposite]))
            {
                t += 3;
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
        Flush(renderer, texture);
    }

    /// <summary>Ends a frame: scaled pictures not drawn for a while are dropped.</summary>
    public void EndFrame() => _scaled.EndFrame();

    public void Dispose() => _scaled.Dispose();

    /// <summary>Hands the triangles gathered so far to the renderer.</summary>
    private void Flush(SDL_Renderer* renderer, SDL_Texture* texture)
    {
        if (VertexCount == 0)
        {
            return;
        }
        fixed (SDL_Vertex* own = _vertices)
        fixed (int* order = _indices)
        {
            SDL3.SDL_RenderGeometry(renderer, texture, own, VertexCount, order, VertexCount);
        }
        VertexCount = 0;
    }

    /// <summary>
    /// True when the two triangles are one rectangle with upright edges, split on a diagonal, of one colour,
    /// its picture upright over it (left to right, top to bottom, inside the texture); corner is the index
    /// of its top-left vertex, opposite of its bottom-right one.
    /// </summary>
    private static bool UprightRectangle(ReadOnlySpan<SDL_Vertex> vertices, ReadOnlySpan<int> six, bool textured, out int corner, out int opposite)
    {
        corner = opposite = -1;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var index in six)
        {
            var p = vertices[index].position;
            (x0, y0, x1, y1) = (MathF.Min(x0, p.x), MathF.Min(y0, p.y), MathF.Max(x1, p.x), MathF.Max(y1, p.y));
        }
        if (!(x1 > x0) || !(y1 > y0))
        {
            return false;
        }
        // Each triangle has three of the four corners (bit 1 right, bit 2 bottom), and the two it shares
        // with the other are opposite ones: the corners they lack are opposite too.
        int firstCorners = 0, secondCorners = 0;
        var first = vertices[six[0]].color;
        for (var k = 0; k < 6; k++)
        {
            ref readonly var v = ref vertices[six[k]];
            var left = v.position.x == x0;
            var top = v.position.y == y0;
            if ((!left && v.position.x != x1) || (!top && v.position.y != y1) || !SameColour(v.color, first))
            {
                return false;
            }
            var bit = 1 << ((left ? 0 : 1) + (top ? 0 : 2));
            if (k < 3)
            {
                firstCorners |= bit;
            }
            else
            {
                secondCorners |= bit;
            }
            if (left && top)
            {
                corner = six[k];
            }
            else if (!left && !top)
            {
                opposite = six[k];
            }
        }
        var lacking = (~firstCorners & 0xF) | (~secondCorners & 0xF);
        if (BitOperations.PopCount((uint)firstCorners) != 3 || BitOperations.PopCount((uint)secondCorners) != 3 || (lacking != 0b1001 && lacking != 0b0110))
        {
            return false;
        }
        if (!textured)
        {
            return true;
        }
        var topLeft = vertices[corner].tex_coord;
        var bottomRight = vertices[opposite].tex_coord;
        if (!(bottomRight.x > topLeft.x) || !(bottomRight.y > topLeft.y) || topLeft.x < 0f || topLeft.y < 0f || bottomRight.x > 1f || bottomRight.y > 1f)
        {
            return false;
        }
        foreach (var index in six)
        {
            ref readonly var v = ref vertices[index];
            var u = v.position.x == x0 ? topLeft.x : bottomRight.x;
            var w = v.position.y == y0 ? topLeft.y : bottomRight.y;
            if (v.tex_coord.x != u || v.tex_coord.y != w)
            {
                return false;
            }
        }
        return true;
    }

    private static bool SameColour(SDL_FColor a, SDL_FColor b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;

    /// <summary>
    /// The rectangle from its top-left to its bottom-right vertex: a copy of its part of the picture, or a
    /// fill; false, drawing nothing, when the copy would come out unlike the triangles.
    /// </summary>
    private bool DrawRectangle(SDL_Renderer* renderer, SDL_Texture* texture, Texture? picture, in SDL_Vertex topLeft, in SDL_Vertex bottomRight)
    {
        var colour = topLeft.color;
        var target = new SDL_FRect { x = topLeft.position.x, y = topLeft.position.y, w = bottomRight.position.x - topLeft.position.x, h = bottomRight.position.y - topLeft.position.y };
        if (texture == null || picture is null)
        {
            Flush(renderer, texture);
            SDL3.SDL_SetRenderDrawColorFloat(renderer, colour.r, colour.g, colour.b, colour.a);
            SDL3.SDL_RenderFillRect(renderer, &target);
            return true;
        }
        var part = new SDL_FRect
        {
            x = topLeft.tex_coord.x * picture.Width,
            y = topLeft.tex_coord.y * picture.Height,
            w = (bottomRight.tex_coord.x - topLeft.tex_coord.x) * picture.Width,
            h = (bottomRight.tex_coord.y - topLeft.tex_coord.y) * picture.Height,
        };
        var whole = target;
        var source = texture;
        if (whole.w != part.w || whole.h != part.h)
        {
            // SDL's scaled copy samples a clipped picture from where the clip starts, so a region redrawn
            // would differ from the frame drawn whole: only a picture scaled beforehand is copied, else the
            // triangles draw it, as the same pixels whatever the clip.
            var scaled = _scaled.Get(renderer, texture, picture.Id, picture.Version, part, (int)whole.w, (int)whole.h);
            if (scaled == null)
            {
                return false;
            }
            source = scaled;
            part = new SDL_FRect { x = 0, y = 0, w = whole.w, h = whole.h };
        }
        Flush(renderer, texture);
        var tinted = colour.r != 1f || colour.g != 1f || colour.b != 1f || colour.a != 1f;
        if (tinted)
        {
            SDL3.SDL_SetTextureColorModFloat(source, colour.r, colour.g, colour.b);
            SDL3.SDL_SetTextureAlphaModFloat(source, colour.a);
        }
        SDL3.SDL_RenderTexture(renderer, source, &part, &target);
        if (tinted)
        {
            // Triangles take their colour from their vertices alone.
            SDL3.SDL_SetTextureColorModFloat(source, 1f, 1f, 1f);
            SDL3.SDL_SetTextureAlphaModFloat(source, 1f);
        }
        return true;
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
    public SoftwareBatch()
    {
        for (var i = 0; i < _indices.Length; i++)
        {
            _indices[i] = i;
        }
    }
}
