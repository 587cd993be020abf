namespace Pelloria.Tools.SoundFontExtract;

/// <summary>
/// Tunes a piano zone by zone to equal temperament at A = 440 Hz. A zone pitches one recorded note up
/// and down for its keys, so they all carry that recording's own tuning (here, like a tuned piano's
/// stretch, up to 11 cents sharp at the top and 33 flat in the bass); each zone's samples get a pitch
/// correction that puts the middle of its keys' measured spread on pitch. Only keys the pitch measure
/// can read count, and a zone with fewer than half its keys readable keeps the recording's tuning.
/// </summary>
internal static class ZoneTuning
{
    // A zone's keys can read apart while it is off pitch (its strings' beating throws the measure),
    // and together once nearer: a second pass corrects what the first left.
    private const int Passes = 3;

    /// <summary>Measures each key's pitch and corrects each zone: the cents of every key before and after (NaN where not read).</summary>
    public static (double[] Before, double[] After) Tune(SoundFontData data, List<ZoneLevelling.Zone> zones)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(zones);
        var before = Measure(SoundFontWriter.Write(data));
        var now = before;
        for (var pass = 0; pass < Passes; pass++)
        {
            var changed = false;
            foreach (var zone in zones)
            {
                if (Correction(zone, now) is not { } cents || cents == 0)
                {
                    continue;
                }
                foreach (var sample in zone.Samples)
                {
                    var header = data.SampleHeaders[sample];
                    var corrected = Math.Clamp(header.PitchCorrection + cents, sbyte.MinValue, sbyte.MaxValue);
                    data.SampleHeaders[sample] = header with { PitchCorrection = (sbyte)corrected };
                }
                changed = true;
            }
            if (!changed)
            {
                break;
            }
            now = Measure(SoundFontWriter.Write(data));
        }
        return (before, now);
    }

    /// <summary>The whole cents that centre the zone's measured keys on pitch, or null when too few are read.</summary>
    public static int? Correction(ZoneLevelling.Zone zone, double[] cents)
    {
        ArgumentNullException.ThrowIfNull(zone);
        ArgumentNullException.ThrowIfNull(cents);
        double low = double.MaxValue, high = double.MinValue;
        var read = 0;
        for (var key = zone.LowKey; key <= zone.HighKey; key++)
        {
            if (key is < KeyPitch.LowestReadable or > KeyPitch.HighestReadable || key - KeyLevels.LowestKey >= cents.Length)
            {
                continue;
            }
            var value = cents[key - KeyLevels.LowestKey];
            (low, high) = (Math.Min(low, value), Math.Max(high, value));
            read++;
        }
        var keys = zone.HighKey - zone.LowKey + 1;
        return read * 2 >= keys ? (int)-Math.Round((low + high) / 2, MidpointRounding.AwayFromZero) : null;
    }

    /// <summary>The cents of each key from <see cref="KeyLevels.LowestKey"/> to <see cref="KeyLevels.HighestKey"/>, NaN where the measure cannot read it.</summary>
    public static double[] Measure(byte[] soundFont)
    {
        var cents = new double[KeyLevels.HighestKey - KeyLevels.LowestKey + 1];
        for (var key = KeyLevels.LowestKey; key <= KeyLevels.HighestKey; key++)
        {
            cents[key - KeyLevels.LowestKey] = key is >= KeyPitch.LowestReadable and <= KeyPitch.HighestReadable
                ? KeyPitch.Cents(KeyLevels.Strike(soundFont, key, KeyPitch.Frames), key)
                : double.NaN;
        }
        return cents;
    }
}
