/*
 * Decodes a PNG file into memory and compares single pixels with expected colours. Load makes the
 * instance, and AssertColour reads through At.
 */
using StbImageSharp;

namespace Pelloria.Desktop.Tests;

/// <summary>A PNG decoded by an independent reader, with pixel lookups.</summary>
internal sealed class Screenshot
{
    private readonly ImageResult _image;

    private Screenshot(ImageResult image) => _image = image;

    public int Width => _image.Width;

    public int Height => _image.Height;

    public static Screenshot Load(string path)
    {
        using var stream = File.OpenRead(path);
        return new Screenshot(ImageResult.FromStream(stream, ColorComponents.RedGreenBlue));
    }

    /// <summary>
    /// Load asks for three bytes a pixel, stored row by row: at width 1920, (10, 2) starts at byte
    /// 11550. Keep x below Width, since a larger x can land in the next row.
    /// </summary>
    public (int R, int G, int B) At(int x, int y)
    {
        var i = ((y * Width) + x) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    public void AssertColour(int x, int y, (int R, int G, int B) expected, int tolerance = 3)
    {
        var actual = At(x, y);
        var close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"At ({x}, {y}) expected {expected} but found {actual}.");
    }
}
