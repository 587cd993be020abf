using Pelloria.Tools.SoundFontExtract;

namespace Pelloria.Midi.Tests;

/// <summary>How the extractor evens and tunes a piano's zones, on measured keys made up for the case.</summary>
public sealed class ZoneEveningTests
{
    private const int Keys = KeyLevels.HighestKey - KeyLevels.LowestKey + 1;

    private static ZoneLevelling.Zone Zone(int low, int high) => new(low, high, []);

    // A zone is centred on pitch from the keys the measure reads; with fewer than half of them read,
    // a correction would rest on the keys least to be trusted, and the zone keeps its tuning.
    [Theory]
    [InlineData(31, 34, new[] { -21.0, -32, -33, -31 }, 27)]
    [InlineData(85, 90, new[] { 6.0, 6.3, 6.7, 7.1, 7.3, 7.5 }, -7)]
    [InlineData(100, 104, new[] { 9.5, double.NaN, double.NaN, double.NaN, double.NaN }, null)]
    [InlineData(27, 30, new[] { -49.0, -43, 23, -50 }, null)]
    public void A_zone_is_tuned_from_the_keys_the_measure_reads(int low, int high, double[] cents, int? expected)
    {
        var all = Enumerable.Repeat(double.NaN, Keys).ToArray();
        cents.CopyTo(all, low - KeyLevels.LowestKey);

        Assert.Equal(expected, ZoneTuning.Correction(Zone(low, high), all));
    }

    // Two zones: the upper one's channels are nearly opposite, so mixed into one they cancel by 12 dB
    // while each channel apart runs on evenly. Its right channel is turned over, and then both the
    // channels and their mix go on across the meeting of the zones.
    [Fact]
    public void A_zone_whose_channels_cancel_has_its_right_channel_turned_over_and_all_stay_even()
    {
        List<ZoneLevelling.Zone> zones = [Zone(0, 64), Zone(65, 127)];
        var sounds = new KeySound[Keys];
        for (var key = KeyLevels.LowestKey; key <= KeyLevels.HighestKey; key++)
        {
            var power = 1e-3;
            var cross = key < 65 ? 0.8 * power : -0.9 * power;
            sounds[key - KeyLevels.LowestKey] = new KeySound(power, power, cross);
        }

        var gains = ZoneLevelling.Gains(zones, sounds);

        Assert.False(gains[0].RightTurned);
        Assert.True(gains[1].RightTurned);
        var below = sounds[64 - KeyLevels.LowestKey];
        var above = sounds[65 - KeyLevels.LowestKey];
        var mixedStep = above.MixedDbWith(gains[1].Left, gains[1].Right) - below.MixedDbWith(gains[0].Left, gains[0].Right);
        Assert.InRange(mixedStep, -2, 2);
        Assert.InRange(gains[1].LeftDb - gains[0].LeftDb, -2, 2);
        Assert.InRange(gains[1].RightDb - gains[0].RightDb, -2, 2);
    }
}
