/*
 * Turns two 8-bit colours into relative luminances and divides the lighter by the darker.
 */
namespace Pelloria.Desktop.Tests;

/// <summary>Contrast between colours as the web's accessibility guidelines measure it: 1:1 to 21:1.</summary>
internal static class Contrast
{
    public static double Ratio((int R, int G, int B) a, (int R, int G, int B) b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        // White on black gives (1 + 0.05) / (0 + 0.05) = 21, in either order of the arguments.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance((int R, int G, int B) c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(int channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
