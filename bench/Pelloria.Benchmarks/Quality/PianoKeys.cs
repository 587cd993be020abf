using System.Globalization;
using Pelloria.Midi.Tests;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// The shipped piano key by key on the app's own synthesizer: each of the 88 keys struck at velocity
/// 100, its level 50 to 300 ms after the strike (its channels mixed into one, and each heard apart)
/// and its step from the key below, the balance between its channels, and its pitch against equal
/// temperament; then the widest steps and the worst tuning, on the keyboard's 25 keys and on all.
/// Argument: a SoundFont (the shipped piano by default).
/// </summary>
public static class PianoKeys
{
    private const int LowestKey = 21;
    private const int HighestKey = 108;
    private const int FirstKeyOfKeyboard = 60;
    private const int LastKeyOfKeyboard = 84;

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var path = args.Length > 0 ? args[0] : Path.Combine(Pelloria.Engine.Content.ResourceRegistry.DefaultAssetsRoot(), "soundfonts", "Piano.sf2");
        var font = File.ReadAllBytes(path);
        var levels = new double[HighestKey + 1];
        var cents = new double[HighestKey + 1];
        var apart = new double[HighestKey + 1];
        var left = new double[HighestKey + 1];
        var right = new double[HighestKey + 1];
        for (var key = LowestKey; key <= HighestKey; key++)
        {
            var sound = PianoKeyMeasure.Strike(font, key, 100, seconds: 0.5);
            levels[key] = PianoKeyMeasure.LevelDb(sound, PianoKeyMeasure.Rate / 20, PianoKeyMeasure.Rate * 3 / 10);
            apart[key] = PianoKeyMeasure.StereoLevelDb(sound, PianoKeyMeasure.Rate / 20, PianoKeyMeasure.Rate * 3 / 10);
            left[key] = PianoKeyMeasure.ChannelLevelDb(sound, 0, PianoKeyMeasure.Rate / 20, PianoKeyMeasure.Rate * 3 / 10);
            right[key] = PianoKeyMeasure.ChannelLevelDb(sound, 1, PianoKeyMeasure.Rate / 20, PianoKeyMeasure.Rate * 3 / 10);
            cents[key] = PianoKeyMeasure.Cents(sound, key);
            var step = key > LowestKey ? levels[key] - levels[key - 1] : 0;
            var stepApart = key > LowestKey ? apart[key] - apart[key - 1] : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{key,3}: {levels[key],7:0.00} dB, step {step,6:+0.00;-0.00} dB (channels heard apart {stepApart,6:+0.00;-0.00} dB), balance {left[key] - right[key],6:+0.00;-0.00} dB, {cents[key],7:+0.0;-0.0} cents"));
        }
        // Below key 31 the fundamental is too weak, and above 100 it beats too much, for the pitch to be read
        // from it (two window lengths disagree by tens of cents there); the levels hold on all 88.
        foreach (var (name, low, high) in new[] { ("the 25 keys", FirstKeyOfKeyboard, LastKeyOfKeyboard), ("keys 31-100", 31, 100), ("all 88 keys", LowestKey, HighestKey) })
        {
            var (stepDb, stepKey) = Widest(levels, low, high);
            var (apartDb, apartKey) = Widest(apart, low, high);
            var (leftDb, leftKey) = Widest(left, low, high);
            var (rightDb, rightKey) = Widest(right, low, high);
            var (balanceDb, balanceKey) = Widest([.. left.Zip(right, (l, r) => l - r)], low, high);
            var (worstCents, worstKey) = (0.0, low);
            for (var key = low; key <= high; key++)
            {
                if (Math.Abs(cents[key]) > Math.Abs(worstCents))
                {
                    (worstCents, worstKey) = (cents[key], key);
                }
            }
            var tuning = high - low < HighestKey - LowestKey
                ? string.Create(CultureInfo.InvariantCulture, $"; furthest from its pitch {worstCents:+0.0;-0.0} cents (key {worstKey})")
                : string.Empty;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: widest step between neighbours {stepDb:0.00} dB ({stepKey}-{stepKey + 1}), channels heard apart {apartDb:0.00} dB ({apartKey}-{apartKey + 1}), left {leftDb:0.00} dB ({leftKey}-{leftKey + 1}), right {rightDb:0.00} dB ({rightKey}-{rightKey + 1}), balance {balanceDb:0.00} dB ({balanceKey}-{balanceKey + 1}){tuning}"));
        }
    }

    /// <summary>The widest step between neighbouring keys from <paramref name="low"/> to <paramref name="high"/>, and the lower key of it.</summary>
    private static (double Db, int Key) Widest(double[] levels, int low, int high)
    {
        var widest = (Db: 0.0, Key: low);
        for (var key = low + 1; key <= high; key++)
        {
            if (Math.Abs(levels[key] - levels[key - 1]) > widest.Db)
            {
                widest = (Math.Abs(levels[key] - levels[key - 1]), key - 1);
            }
        }
        return widest;
    }
}
