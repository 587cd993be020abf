using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Rendering;
using StbTrueTypeSharp;

namespace Pelloria.Engine.Text;

/// <summary>
/// Glyphs of one font rasterised on demand into a growing RGBA texture (white, coverage in alpha), packed
/// in shelves. Each glyph is rasterised at the whole pixel size it is drawn at rather than in a few size
/// buckets: the app uses a handful of text sizes, so the atlas stays small, and every size stays sharp.
/// Looking up a glyph that is already in the atlas allocates nothing.
/// </summary>
public sealed unsafe class GlyphAtlas
{
    /// <summary>Largest em size rasterised; bigger text is drawn from this size, scaled.</summary>
    public const int MaxPixelSize = 256;

    private const int MaxTextureSize = 4096;
    private const int Padding = 2;

    private readonly Dictionary<long, AtlasGlyph> _glyphs = [];
    private readonly List<Shelf> _shelves = [];
    private byte[] _scratch = new byte[64 * 64];
    private int _nextShelfY = Padding;
    private bool _fullReported;

    public GlyphAtlas(Font font, int initialSize = 256)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentOutOfRangeException.ThrowIfLessThan(initialSize, 16);
        Font = font;
        Texture = new Texture(initialSize, initialSize, BlankPixels(initialSize, initialSize), "glyphs:" + font.Name);
    }

    public Font Font { get; }

    /// <summary>The atlas image; its size doubles when it runs out of room (existing glyphs keep their pixel places).</summary>
    public Texture Texture { get; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Extra width, in pixels, that faux bold adds to a glyph rasterised at <paramref name="pixelSize"/>.</summary>
    public static int FauxBoldPixels(int pixelSize) => Math.Max(1, (pixelSize + 12) / 24);

    /// <summary>The whole pixel size a text of <paramref name="size"/> units is rasterised at.</summary>
    public static int PixelSizeFor(float size, float pixelsPerUnit)
    {
        var pixels = size * pixelsPerUnit;
        return float.IsFinite(pixels) ? Math.Clamp((int)MathF.Round(pixels), 1, MaxPixelSize) : 1;
    }

    /// <summary>The glyph at an em size in pixels, rasterised now if the atlas does not hold it yet.</summary>
    public AtlasGlyph GetGlyph(int glyph, int pixelSize, bool fauxBold)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        var key = ((long)glyph << 32) | ((long)pixelSize << 1) | (fauxBold ? 1L : 0L);
        if (_glyphs.TryGetValue(key, out var found))
        {
            return found;
        }
        var added = Rasterise(glyph, pixelSize, fauxBold);
        _glyphs.Add(key, added);
        return added;
    }

    private AtlasGlyph Rasterise(int glyph, int pixelSize, bool fauxBold)
    {
        var info = Font.Info;
        var scale = Font.Scale(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        var inkWidth = x1 - x0;
        var height = y1 - y0;
        if (inkWidth <= 0 || height <= 0)
        {
            return new AtlasGlyph(0, 0, 0, 0, 0, 0, pixelSize);
        }
        var bold = fauxBold ? FauxBoldPixels(pixelSize) : 0;
        var width = inkWidth + bold;
        if (!TryPlace(width, height, out var atX, out var atY))
        {
            if (!_fullReported)
            {
                _fullReported = true;
                Log.Warning("Glyph atlas of font '{0}' is full at {1}x{2} pixels; further glyphs are not drawn.", Font.Name, Texture.Width, Texture.Height);
            }
            return new AtlasGlyph(0, 0, 0, 0, 0, 0, pixelSize);
        }
        if (_scratch.Length < inkWidth * height)
        {
            _scratch = new byte[inkWidth * height * 2];
        }
        fixed (byte* target = _scratch)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(info, target, inkWidth, height, inkWidth, scale, scale, glyph);
        }
        Blit(atX, atY, inkWidth, height, bold);
        Texture.MarkChanged();
        return new AtlasGlyph(atX, atY, width, height, x0, y0, pixelSize);
    }

    /// <summary>Copies the coverage into the alpha channel; faux bold smears it rightwards by <paramref name="bold"/> pixels.</summary>
    private void Blit(int atX, int atY, int inkWidth, int height, int bold)
    {
        var pixels = Texture.Pixels;
        var width = inkWidth + bold;
        for (var row = 0; row < height; row++)
        {
            var source = _scratch.AsSpan(row * inkWidth, inkWidth);
            var line = (((atY + row) * Texture.Width) + atX) * 4;
            for (var column = 0; column < width; column++)
            {
                var coverage = 0;
                var from = Math.Max(0, column - bold);
                var to = Math.Min(inkWidth - 1, column);
                for (var s = from; s <= to; s++)
                {
                    coverage = Math.Max(coverage, source[s]);
                }
                pixels[line + (column * 4) + 3] = (byte)coverage;
            }
        }
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        while (true)
        {
            if (TryPlaceInShelves(width, height, out x, out y))
            {
                return true;
            }
            if (!Grow(width, height))
            {
                return false;
            }
        }
    }

    private bool TryPlaceInShelves(int width, int height, out int x, out int y)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            // A shelf much taller than the glyph would waste its height on every later glyph of this size.
            if (shelf.Height >= height && shelf.Height <= height + (height / 3) + 2 && shelf.NextX + width + Padding <= Texture.Width)
            {
                x = shelf.NextX;
                y = shelf.Y;
                _shelves[i] = shelf with { NextX = shelf.NextX + width + Padding };
                return true;
            }
        }
        if (_nextShelfY + height + Padding <= Texture.Height && Padding + width + Padding <= Texture.Width)
        {
            x = Padding;
            y = _nextShelfY;
            _shelves.Add(new Shelf(_nextShelfY, height, Padding + width + Padding));
            _nextShelfY += height + Padding;
            return true;
        }
        x = 0;
        y = 0;
        return false;
    }

    private bool Grow(int width, int height)
    {
        var newWidth = Texture.Width;
        var newHeight = Texture.Height;
        // Alternate the sides so the image stays near square; old glyphs keep their pixel places.
        if (newWidth < newHeight || width + (2 * Padding) > newWidth)
        {
            newWidth *= 2;
        }
        else
        {
            newHeight *= 2;
        }
        if (newWidth > MaxTextureSize || newHeight > MaxTextureSize || height + (2 * Padding) > MaxTextureSize)
        {
            return false;
        }
        var pixels = BlankPixels(newWidth, newHeight);
        var oldStride = Texture.Width * 4;
        for (var row = 0; row < Texture.Height; row++)
        {
            Array.Copy(Texture.Pixels, row * oldStride, pixels, row * newWidth * 4, oldStride);
        }
        Texture.Resize(newWidth, newHeight, pixels);
        Texture.MarkChanged();
        return true;
    }

    private static byte[] BlankPixels(int width, int height)
    {
        // White with zero alpha, so that filtering at glyph edges does not pull in dark colour.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
        }
        return pixels;
    }

    private readonly record struct Shelf(int Y, int Height, int NextX);
}
