namespace Pelloria.Tools.SoundFontExtract;

/// <summary>
/// Evens a piano across its sample zones. Each zone plays one recorded note, pitched up and down for
/// the keys around it, and recordings differ in level (by up to 12 dB here), so a scale jumps where one
/// zone meets the next. A zone's left and right channels are samples of their own, so each channel is
/// evened on its own: its samples are scaled so that where two zones meet its level goes on as it runs
/// inside them. Heard apart (headphones) both channels are then even, and so is the balance between
/// them. Where a zone's two channels are nearly opposite, mixed into one (as a phone's or a laptop's
/// speakers play them) they cancel, by up to 13 dB; there the right channel is turned over, so that
/// mixed the zones sound alike too. Every velocity layer plays the same zones, so all are evened.
/// </summary>
internal static class ZoneLevelling
{
    private const ushort KeyRangeOperator = 43;
    private const int LeftSampleType = 4;
    private const int RightSampleType = 2;
    // The keyboard's 25 keys, whose mean level the evening keeps.
    private const int FirstKeyOfKeyboard = 60;
    private const int LastKeyOfKeyboard = 84;
    // How much of the mixed sound's remaining unevenness both channels take on.
    private const double MixedShare = 0.35;

    /// <summary>Keys of one zone and the samples (both sides of a stereo pair) that play them.</summary>
    public sealed record Zone(int LowKey, int HighKey, List<int> Samples);

    /// <summary>What evening does to one zone: the dB of each channel, and whether its right channel is turned over.</summary>
    public readonly record struct ZoneGain(double LeftDb, double RightDb, bool RightTurned)
    {
        public double Left => Math.Pow(10, LeftDb / 20);

        public double Right => Math.Pow(10, RightDb / 20) * (RightTurned ? -1 : 1);
    }

    /// <summary>
    /// Measures the keys, evens the zones and measures again: the sounds before and after, how much
    /// quieter the keyboard's keys of the file became on the whole, and the deepest cut of any sample.
    /// </summary>
    public static (KeySound[] Before, KeySound[] After, double QuieterDb, double DeepestCutDb) Even(SoundFontData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var before = KeyLevels.Measure(SoundFontWriter.Write(data));
        var zones = Zones(data);
        var gains = Gains(zones, before);
        var quieter = Apply(data, zones, gains);
        var deepest = quieter - gains.Min(g => Math.Min(g.LeftDb, g.RightDb));
        return (before, KeyLevels.Measure(SoundFontWriter.Write(data)), quieter, deepest);
    }

    /// <summary>
    /// Each zone's gains: each channel evened from its own levels (so the keyboard's mean balance
    /// between left and right is kept), the right turned over where the two channels are more opposite
    /// than alike, and both moved alike so that the keyboard's 25 keys mixed into one keep their mean level.
    /// </summary>
    public static ZoneGain[] Gains(List<Zone> zones, KeySound[] sounds)
    {
        ArgumentNullException.ThrowIfNull(zones);
        ArgumentNullException.ThrowIfNull(sounds);
        var left = Corrections(zones, [.. sounds.Select(s => s.LeftDb)]);
        var right = Corrections(zones, [.. sounds.Select(s => s.RightDb)]);
        var gains = new ZoneGain[zones.Count];
        for (var z = 0; z < zones.Count; z++)
        {
            var cross = 0.0;
            if (MeasuredKeys(zones[z]) is { } keys)
            {
                for (var key = keys.Low; key <= keys.High; key++)
                {
                    cross += sounds[key - KeyLevels.LowestKey].Cross;
                }
            }
            gains[z] = new ZoneGain(left[z], right[z], cross < 0);
        }
        // Mixed, the zones still differ a little in how far their channels cancel: part of that is
        // evened too, moving both channels of a zone alike, which the channels heard apart can spare.
        var mixed = new double[sounds.Length];
        for (var key = KeyLevels.LowestKey; key <= KeyLevels.HighestKey; key++)
        {
            var zone = zones.FindIndex(z => z.LowKey <= key && key <= z.HighKey);
            var sound = sounds[key - KeyLevels.LowestKey];
            mixed[key - KeyLevels.LowestKey] = zone < 0 ? sound.MixedDb : sound.MixedDbWith(gains[zone].Left, gains[zone].Right);
        }
        var mixedCorrections = Corrections(zones, mixed);
        for (var z = 0; z < zones.Count; z++)
        {
            var shared = MixedShare * mixedCorrections[z];
            gains[z] = gains[z] with { LeftDb = gains[z].LeftDb + shared, RightDb = gains[z].RightDb + shared };
        }
        double change = 0;
        var counted = 0;
        for (var key = FirstKeyOfKeyboard; key <= LastKeyOfKeyboard; key++)
        {
            var zone = zones.FindIndex(z => z.LowKey <= key && key <= z.HighKey);
            if (zone >= 0)
            {
                var sound = sounds[key - KeyLevels.LowestKey];
                change += sound.MixedDbWith(gains[zone].Left, gains[zone].Right) - sound.MixedDb;
                counted++;
            }
        }
        var back = counted > 0 ? change / counted : 0;
        return [.. gains.Select(g => g with { LeftDb = g.LeftDb - back, RightDb = g.RightDb - back })];
    }

    /// <summary>The instrument zones that play a sample, one per key range, lowest first.</summary>
    public static List<Zone> Zones(SoundFontData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var zones = new List<Zone>();
        for (var bag = 0; bag + 1 < data.InstrumentBags.Count; bag++)
        {
            int low = 0, high = 127, sample = -1;
            for (int g = data.InstrumentBags[bag].GeneratorIndex; g < data.InstrumentBags[bag + 1].GeneratorIndex; g++)
            {
                var generator = data.InstrumentGenerators[g];
                if (generator.Operator == KeyRangeOperator)
                {
                    (low, high) = (generator.Amount & 0xFF, generator.Amount >> 8);
                }
                else if (generator.Operator == Generator.SampleIdOperator)
                {
                    sample = generator.Amount;
                }
            }
            if (sample < 0)
            {
                continue; // a global zone
            }
            var zone = zones.Find(z => z.LowKey == low && z.HighKey == high);
            if (zone is null)
            {
                zones.Add(zone = new Zone(low, high, []));
            }
            zone.Samples.Add(sample);
        }
        zones.Sort((a, b) => a.LowKey.CompareTo(b.LowKey));
        return zones;
    }

    /// <summary>
    /// The change in dB for each zone that evens the measured levels (of keys from
    /// <see cref="KeyLevels.LowestKey"/>): at each meeting of two zones the step becomes the mean of the
    /// slopes inside them, the keyboard's 25 keys keeping their mean level.
    /// </summary>
    public static double[] Corrections(List<Zone> zones, double[] levels)
    {
        ArgumentNullException.ThrowIfNull(zones);
        ArgumentNullException.ThrowIfNull(levels);
        var corrections = new double[zones.Count];
        double Level(int key) => levels[key - KeyLevels.LowestKey];
        double Slope((int Low, int High) keys) => keys.High > keys.Low ? (Level(keys.High) - Level(keys.Low)) / (keys.High - keys.Low) : 0;

        (int Low, int High)? before = null;
        var running = 0.0;
        for (var z = 0; z < zones.Count; z++)
        {
            if (MeasuredKeys(zones[z]) is not { } keys)
            {
                continue;
            }
            if (before is { } last)
            {
                if (keys.Low <= last.High)
                {
                    throw new InvalidDataException($"The piano's zones must each play keys of their own to be evened, but two share key {keys.Low}.");
                }
                var step = Level(keys.Low) - Level(last.High);
                var wanted = (Slope(last) + Slope(keys)) / 2 * (keys.Low - last.High);
                running += wanted - step;
            }
            corrections[z] = running;
            before = keys;
        }
        // The keyboard keeps its mean level: a child's keys sound, on the whole, as loud as before.
        double sum = 0;
        var counted = 0;
        for (var key = FirstKeyOfKeyboard; key <= LastKeyOfKeyboard; key++)
        {
            var zone = zones.FindIndex(z => z.LowKey <= key && key <= z.HighKey);
            if (zone >= 0)
            {
                sum += corrections[zone];
                counted++;
            }
        }
        var anchor = counted > 0 ? sum / counted : 0;
        for (var z = 0; z < corrections.Length; z++)
        {
            corrections[z] -= anchor;
        }
        return corrections;
    }

    /// <summary>The zone's keys among those measured, or null when it plays none of them.</summary>
    private static (int Low, int High)? MeasuredKeys(Zone zone)
    {
        var low = Math.Max(zone.LowKey, KeyLevels.LowestKey);
        var high = Math.Min(zone.HighKey, KeyLevels.HighestKey);
        return low <= high ? (low, high) : null;
    }


    /// <summary>
    /// Scales each zone's samples by their channel's gain less the largest, so that no sample is made
    /// louder than it was recorded (the recordings reach full scale), and returns that largest gain in
    /// dB: the keyboard's keys of the file are on the whole that much quieter, for the player to give
    /// back. A sample that plays both channels takes the mean of their gains. The gain is in the samples
    /// and not in the zones' attenuation because synthesizers do not weigh attenuation alike (58 cB less
    /// of it made our voices 5.8 dB louder, MeltySynth and fluidsynth 2.3 dB), and the file must sound
    /// even on all of them.
    /// </summary>
    public static double Apply(SoundFontData data, List<Zone> zones, ZoneGain[] gains)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(zones);
        ArgumentNullException.ThrowIfNull(gains);
        var headroom = Math.Max(0, gains.Max(g => Math.Max(g.LeftDb, g.RightDb)));
        var scaled = new HashSet<int>();
        for (var z = 0; z < zones.Count; z++)
        {
            foreach (var sample in zones[z].Samples)
            {
                if (!scaled.Add(sample))
                {
                    throw new InvalidDataException($"The sample {sample} must play in one zone to be evened, but plays in more.");
                }
                var header = data.SampleHeaders[sample];
                var (db, sign) = (header.SampleType & 0x7FFF) switch
                {
                    LeftSampleType => (gains[z].LeftDb, 1),
                    RightSampleType => (gains[z].RightDb, gains[z].RightTurned ? -1 : 1),
                    _ => ((gains[z].LeftDb + gains[z].RightDb) / 2, 1),
                };
                Scale(data, header, sign * Math.Pow(10, (db - headroom) / 20));
            }
        }
        return headroom;
    }

    private static void Scale(SoundFontData data, SampleHeader header, double gain)
    {
        var lsb = data.Samples24;
        for (var i = header.Start; i < header.End; i++)
        {
            var at = (int)i * 2;
            int value = (short)(data.Samples[at] | (data.Samples[at + 1] << 8));
            if (lsb is not null)
            {
                value = (value << 8) | lsb[i];
            }
            var limit = lsb is null ? short.MaxValue : (short.MaxValue << 8) | 0xFF;
            var result = (int)Math.Clamp(Math.Round(value * gain), -limit - 1, limit);
            if (lsb is not null)
            {
                lsb[i] = (byte)(result & 0xFF);
                result >>= 8;
            }
            data.Samples[at] = (byte)(result & 0xFF);
            data.Samples[at + 1] = (byte)((result >> 8) & 0xFF);
        }
    }
}
