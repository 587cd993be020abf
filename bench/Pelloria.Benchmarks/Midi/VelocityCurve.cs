using System.Globalization;
using MeltySynth;
using Pelloria.Benchmarks.Quality;
using Pelloria.Midi.Voices;

namespace Pelloria.Benchmarks.Midi;

/// <summary>
/// How loud each velocity sounds on our piano voices beside the general synthesizer: a note's level
/// from 50 to 300 ms after it is struck, on four keys. The general synthesizer's level rises as the
/// square of velocity, and it stops a voice once it is 60 dB under full scale, so its softest notes
/// are silent; the curve its loud notes set stands for it there. Goal: every velocity within 1 dB.
/// </summary>
public static class VelocityCurve
{
    private const int Rate = 48000;
    private const int Step = 128;
    private const int Polyphony = 64;
    private static readonly int[] Keys = [36, 60, 84, 96];
    private static readonly int[] Shown = [1, 8, 16, 24, 40, 64, 100, 127];

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var path = args.Length > 0 ? args[0] : Path.Combine(Pelloria.Engine.Content.ResourceRegistry.DefaultAssetsRoot(), "soundfonts", "Piano.sf2");
        var font = new SoundFont(path);
        var zones = PianoZoneTable.TryBuild(font, out var reason);
        if (zones is null)
        {
            Console.WriteLine("This SoundFont needs the general synthesizer: " + reason);
            return;
        }
        Console.WriteLine("level in dBFS, ours / general synthesizer (-inf: silent), velocities " + string.Join(", ", Shown));
        var worst = 0.0;
        var worstAt = "";
        foreach (var key in Keys)
        {
            var loudest = LevelDb(new MeltySynthVoices(font, Rate, Polyphony, Step), key, 127);
            var row = new List<string>();
            for (var velocity = 1; velocity <= 127; velocity++)
            {
                var ours = LevelDb(new PianoRenderer(zones, Rate, Polyphony, Step), key, velocity);
                var off = Math.Abs(ours - (loudest + (40 * Math.Log10(velocity / 127.0))));
                if (!(off <= worst))
                {
                    worst = off;
                    worstAt = string.Create(CultureInfo.InvariantCulture, $"key {key} velocity {velocity}");
                }
                if (Shown.Contains(velocity))
                {
                    var general = LevelDb(new MeltySynthVoices(font, Rate, Polyphony, Step), key, velocity);
                    row.Add(string.Create(CultureInfo.InvariantCulture, $"{ours:0.0}/{(double.IsNegativeInfinity(general) ? "-inf" : general.ToString("0.0", CultureInfo.InvariantCulture))}"));
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  key {key}: {string.Join("  ", row)}"));
        }
        Figure.Print($"  furthest from the general synthesizer's curve, velocities 1-127 (at {worstAt})", worst, "dB", 1.0);
    }

    /// <summary>A note's level from 50 to 300 ms after it is struck, both sides, in dB under full scale.</summary>
    private static double LevelDb(IVoiceBank voices, int key, int velocity)
    {
        var left = new float[3 * Rate / 10];
        var right = new float[left.Length];
        voices.NoteOn(0, key, velocity);
        voices.Render(left, right);
        double sum = 0;
        for (var i = Rate / 20; i < left.Length; i++)
        {
            sum += (left[i] * (double)left[i]) + (right[i] * (double)right[i]);
        }
        return 10 * Math.Log10(sum / (2 * (left.Length - (Rate / 20))));
    }
}
