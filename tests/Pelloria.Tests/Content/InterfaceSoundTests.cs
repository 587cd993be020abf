using Pelloria.Engine.Audio;

namespace Pelloria.Tests.Content;

/// <summary>
/// The interface sounds sit some 6 dB under the narration's -18 LUFS, so a tap beside the voice does not
/// cover it, and the ringing ones die away instead of stopping short.
/// </summary>
public sealed class InterfaceSoundTests
{
    private static float[] Samples(string name, out int rate)
    {
        var clip = AudioClipLoader.TryLoad(Path.Combine(StoryAssets.Root, "assets", "sounds", name + ".wav"))!;
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        rate = clip.Frequency;
        return data;
    }

    [Theory]
    [InlineData("click")]
    [InlineData("tap")]
    [InlineData("page-turn")]
    [InlineData("delete")]
    public void An_interface_sound_is_levelled_about_six_decibels_under_the_narration(string name)
    {
        var samples = Samples(name, out var rate);

        Assert.InRange(NarrationLevelTests.IntegratedLoudness(samples, rate), -25.0, -23.0);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("tap")]
    [InlineData("page-turn")]
    public void A_ringing_sound_dies_away_over_its_last_150_ms_instead_of_stopping_short(string name)
    {
        var samples = Samples(name, out var rate);
        var window = rate / 50;
        double Level(int start) => 10 * Math.Log10((samples.AsSpan(start, window).ToArray().Sum(v => (double)v * v) / window) + 1e-20);
        var peak = double.MinValue;
        for (var start = 0; start + window <= samples.Length; start += window)
        {
            peak = Math.Max(peak, Level(start));
        }

        var fadeFrom = Level(samples.Length - (rate * 150 / 1000) - window);
        var end = Level(samples.Length - window);

        // A fade of 150 ms or more takes the ringing note a long way down; the last 20 ms are all but silent.
        Assert.True(fadeFrom - end >= 25, $"{name} falls {fadeFrom - end:F1} dB over its last 150 ms");
        Assert.True(peak - end >= 40, $"{name} ends {peak - end:F1} dB under its peak");
        Assert.Equal(0f, samples[^1]);
    }
}
