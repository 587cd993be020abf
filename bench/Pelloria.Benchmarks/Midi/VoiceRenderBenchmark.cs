using System.Diagnostics;
using System.Globalization;
using MeltySynth;
using Pelloria.Benchmarks.Quality;
using Pelloria.Midi.Voices;

namespace Pelloria.Benchmarks.Midi;

/// <summary>
/// Our piano voices against the general synthesizer alone, with the same notes, SoundFont, steps and
/// voice limit: a dense minute (four-note chords every 125 ms, the voices full) and a light one.
/// Runs are interleaved (ours, theirs, ours, ...) and the figure is the median of the pairs' ratios
/// with their range; then how alike the two sound, as the whole signal over the difference.
/// </summary>
public static class VoiceRenderBenchmark
{
    private const int Rate = 48000;
    private const int Step = 128;
    private const int Polyphony = 64;
    private const int Block = 256;
    private const int Pairs = 7;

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
        foreach (var (name, presses, full) in new[] { ("dense minute", Dense(60), true), ("light minute", Light(60), false) })
        {
            var frames = 61 * Rate;
            Render(new PianoRenderer(zones, Rate, Polyphony, Step), presses, frames);
            Render(new MeltySynthVoices(font, Rate, Polyphony, Step), presses, frames);
            var ratios = new List<double>();
            double oursBest = double.MaxValue, theirsBest = double.MaxValue;
            for (var pair = 0; pair < Pairs; pair++)
            {
                var ours = Time(() => Render(new PianoRenderer(zones, Rate, Polyphony, Step), presses, frames));
                var theirs = Time(() => Render(new MeltySynthVoices(font, Rate, Polyphony, Step), presses, frames));
                ratios.Add(ours / theirs);
                oursBest = Math.Min(oursBest, ours);
                theirsBest = Math.Min(theirsBest, theirs);
            }
            ratios.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {presses.Count} notes; best ours {oursBest * 1000:0} ms, theirs {theirsBest * 1000:0} ms"));
            Figure.Print(string.Create(CultureInfo.InvariantCulture, $"  time ours / general synthesizer (median of {Pairs} interleaved pairs, range {ratios[0]:0.00}-{ratios[^1]:0.00})"), ratios[Pairs / 2], "", 1.0);
            var a = Render(new PianoRenderer(zones, Rate, Polyphony, Step), presses, frames);
            var b = Render(new MeltySynthVoices(font, Rate, Polyphony, Step), presses, frames);
            double signal = 0, noise = 0, window = 0, loudest = 0;
            for (var i = 0; i < a.Length; i++)
            {
                signal += b[i] * (double)b[i];
                var d = (a[i] - (double)b[i]) * (a[i] - b[i]);
                noise += d;
                window += d;
                if ((i + 1) % (Rate / 100) == 0)
                {
                    loudest = Math.Max(loudest, window / (Rate / 100));
                    window = 0;
                }
            }
            var alike = 10 * Math.Log10(signal / Math.Max(noise, 1e-30));
            // Where every voice is busy the two may take different ones over, which shows here too. The
            // general synthesizer cuts a voice 60 dB under full scale where ours fade on to 90 dB under
            // their peak, so the difference is mostly those tails: hence 50 dB, and the loudest 10 ms of
            // difference under the level it cuts a voice at.
            Figure.Print(full ? "  alike, voices full: signal over difference" : "  alike: signal over difference", alike, "dB", 50, lowerIsBetter: false);
            Figure.Print("  loudest 10 ms of difference", 10 * Math.Log10(Math.Max(loudest, 1e-30)), "dBFS", -66);
        }
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    }

    private static List<(int Key, int Velocity, int On, int Off)> Dense(int seconds)
    {
        var random = new Random(12345);
        var presses = new List<(int, int, int, int)>();
        for (var ms = 0; ms < seconds * 1000; ms += 125)
        {
            var root = 48 + random.Next(24);
            foreach (var interval in new[] { 0, 4, 7, 12 })
            {
                var on = (int)((long)ms * Rate / 1000);
                presses.Add((root + interval, 60 + random.Next(60), on, on + ((300 + random.Next(500)) * Rate / 1000)));
            }
        }
        return presses;
    }

    private static List<(int Key, int Velocity, int On, int Off)> Light(int seconds)
    {
        var random = new Random(54321);
        int[] scale = [60, 62, 64, 65, 67, 69, 71, 72];
        var presses = new List<(int, int, int, int)>();
        for (var ms = 0; ms < seconds * 1000;)
        {
            var duration = random.Next(2) == 0 ? 250 : 500;
            var on = (int)((long)ms * Rate / 1000);
            presses.Add((scale[random.Next(scale.Length)], 80 + random.Next(30), on, on + (duration * 9 / 10 * Rate / 1000)));
            if (ms % 2000 == 0)
            {
                foreach (var interval in new[] { 0, 4, 7 })
                {
                    presses.Add((48 + interval, 70, on, on + (1900 * Rate / 1000)));
                }
            }
            ms += duration;
        }
        return presses;
    }

    /// <summary>Renders in device-sized blocks, each press and release at the start of the block it falls in.</summary>
    private static float[] Render(IVoiceBank voices, List<(int Key, int Velocity, int On, int Off)> presses, int frames)
    {
        var events = new List<(int Time, bool On, int Key, int Velocity)>(presses.Count * 2);
        foreach (var (key, velocity, on, off) in presses)
        {
            events.Add((on, true, key, velocity));
            events.Add((off, false, key, 0));
        }
        events.Sort((x, y) => x.Time != y.Time ? x.Time.CompareTo(y.Time) : x.On.CompareTo(y.On));
        var left = new float[frames];
        var right = new float[frames];
        var next = 0;
        for (var at = 0; at < frames; at += Block)
        {
            while (next < events.Count && events[next].Time < at + Block)
            {
                var e = events[next++];
                if (e.On)
                {
                    voices.NoteOn(0, e.Key, e.Velocity);
                }
                else
                {
                    voices.NoteOff(0, e.Key);
                }
            }
            var count = Math.Min(Block, frames - at);
            voices.Render(left.AsSpan(at, count), right.AsSpan(at, count));
        }
        return left;
    }
}
