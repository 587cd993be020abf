namespace Pelloria.Desktop.Tests;

/// <summary>
/// Reads text drawn on a plain face in a box of a screenshot: the face is the box's commonest colour,
/// the text the pixels that stand out from it. The strokes' anti-aliased edges are always softer than
/// their cores, so the check is how many of the text's pixels reach a contrast, not whether one does.
/// </summary>
internal readonly record struct TextOnFace((int R, int G, int B) Face, int InkPixels, int StrongPixels, double StrongestRatio)
{
    // A pixel this far from the face is part of the text (or its edge).
    private const double InkRatio = 1.4;

    public static TextOnFace Measure(Screenshot shot, int left, int top, int width, int height, double strong = 3.0)
    {
        var counts = new Dictionary<(int, int, int), int>();
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var c = shot.At(x, y);
                var key = (c.R >> 2, c.G >> 2, c.B >> 2);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        var mode = counts.MaxBy(p => p.Value).Key;
        var face = (mode.Item1 << 2, mode.Item2 << 2, mode.Item3 << 2);
        int ink = 0, strongPixels = 0;
        var best = 1.0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var ratio = Contrast.Ratio(shot.At(x, y), face);
                best = Math.Max(best, ratio);
                if (ratio >= InkRatio)
                {
                    ink++;
                }
                if (ratio >= strong)
                {
                    strongPixels++;
                }
            }
        }
        return new TextOnFace(face, ink, strongPixels, best);
    }

    /// <summary>True when text is there and most of it reaches the contrast measured for.</summary>
    public bool Reads(int minimumInk) => InkPixels >= minimumInk && StrongPixels * 2 >= InkPixels;

    public override string ToString() =>
        $"face {Face}, {InkPixels} text pixels of which {StrongPixels} reach the contrast, strongest {StrongestRatio:0.00}:1";
}
