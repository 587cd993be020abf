namespace Pelloria.Engine.Text;

/// <summary>Where a rasterised glyph sits in its atlas and how its bitmap lies against the pen position.</summary>
public readonly struct AtlasGlyph
{
    public AtlasGlyph(int x, int y, int width, int height, int offsetX, int offsetY, int pixelSize)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        OffsetX = offsetX;
        OffsetY = offsetY;
        PixelSize = pixelSize;
    }

    /// <summary>Left column of the bitmap in the atlas, pixels.</summary>
    public int X { get; }

    /// <summary>Top row of the bitmap in the atlas, pixels from the top.</summary>
    public int Y { get; }

    /// <summary>Bitmap width in pixels; 0 for a glyph without ink.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Left edge of the bitmap relative to the pen position, pixels.</summary>
    public int OffsetX { get; }

    /// <summary>Top edge of the bitmap relative to the baseline, pixels, y down (negative above the baseline).</summary>
    public int OffsetY { get; }

    /// <summary>The em size in pixels the glyph was rasterised at.</summary>
    public int PixelSize { get; }

    public bool IsEmpty => Width == 0 || Height == 0;
}
