/*
 * Taps the record button and samples the label and the disc once a frame, until the display goes
 * off or 60 frames have passed. The first sight of each text stores its colour and widths, while
 * the opacities are compared in each sampled frame; the assertions follow after the loop.
 */
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

/// <summary>The count-in's look: each text inside its disc, each disc its own colour, the disc fading with the text.</summary>
public sealed class CountInLookTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    public void Each_count_sits_inside_a_disc_of_its_own_colour_that_fades_with_it(int width, int height)
    {
        using var book = new SongBookHost(width, height);
        var display = book.Song.countdown!.GetComponent<CountdownManager>()!.CountDown!;
        var label = display.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        var disc = display.transform.Find(SongBookPaths.Name.Disc)!.sceneObject.GetComponent<Image>()!;
        var seen = new Dictionary<string, (Pelloria.Engine.Mathematics.Color Colour, float Width, float DiscWidth)>();
        var fadedTogether = true;

        book.Tap(SongBookPaths.RecordButton);
        for (var frame = 0; frame < 60 && display.activeInHierarchy; frame++)
        {
            // The keys are later compared in order, which works because entries are only added.
            // The stored colour is disc.color, while the fade is read from disc.tint.
            if (!seen.ContainsKey(label.text))
            {
                seen[label.text] = (disc.color, label.preferredWidth, disc.rectTransform.rect.width);
            }
            fadedTogether &= MathF.Abs(disc.tint.a - label.color.a) < 1e-3f;
            book.OneFrame();
        }

        Assert.Equal(["3", "2", "1", "Start"], seen.Keys);
        Assert.Equal(4, seen.Values.Select(v => v.Colour).Distinct().Count());
        // The text may take up nine tenths of the disc's width, leaving a margin at its edge.
        Assert.All(seen, s => Assert.True(s.Value.Width <= s.Value.DiscWidth * 0.9f, $"\"{s.Key}\" is {s.Value.Width} wide on a disc of {s.Value.DiscWidth}"));
        Assert.True(fadedTogether, "the disc fades with its text");
    }
}
