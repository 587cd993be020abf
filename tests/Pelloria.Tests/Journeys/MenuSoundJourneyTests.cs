using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The menu's own sounds as a child hears them: a title letter tapped.</summary>
public sealed class MenuSoundJourneyTests
{
    [Fact]
    public void A_title_letter_chime_rings_out_and_dies_away_instead_of_stopping_short()
    {
        using var journey = new Journey("desktop");
        journey.Host.RunFor(1f, 0.02f);
        journey.Host.Audio.Take();

        journey.Tap(StartPaths.TitleLetter + "0");
        journey.Host.RunFor(1.4f, 0.02f);
        var sound = journey.Host.Audio.Take();

        // Levels of 50 ms windows, in dB under the loudest.
        var rate = journey.Host.Options.SampleRate;
        var window = rate / 20 * 2;
        var levels = new List<double>();
        for (var start = 0; start + window <= sound.Length; start += window)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += sound[i] * (double)sound[i];
            }
            levels.Add(10 * Math.Log10((sum / window) + 1e-20));
        }
        var loudest = levels.IndexOf(levels.Max());
        var peak = levels[loudest];
        // Still ringing 0.6 s after its loudest moment, then gone into silence with no step on the way down.
        Assert.True(peak - levels[loudest + 12] < 30, $"0.6 s after its peak the chime is {peak - levels[loudest + 12]:F1} dB down");
        Assert.True(peak - levels[^1] > 60, $"the chime has not died away: {peak - levels[^1]:F1} dB under its peak at the end");
        for (var w = loudest + 1; w < levels.Count - 1 && levels[w] > peak - 40; w++)
        {
            Assert.True(levels[w + 1] - levels[w] > -12, $"the chime drops {levels[w] - levels[w + 1]:F1} dB in 50 ms at {w * 0.05:F2} s");
        }
    }
}
