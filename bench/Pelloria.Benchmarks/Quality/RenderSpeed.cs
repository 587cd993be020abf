using System.Diagnostics;
using System.Globalization;
using Pelloria.Benchmarks.Midi;
using Pelloria.Midi;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// Offline rendering of a dense two-minute song with the shipped piano, ours against fluidsynth with the
/// same SoundFont, sample rate, polyphony and interpolation. fluidsynth runs as a process, so its start-up
/// (reading the SoundFont) is measured on a one-note song and taken off; ours is timed from an engine
/// already made. Goal: ratio ours / fluidsynth at most 1.0.
/// </summary>
public static class RenderSpeed
{
    private const int SampleRate = 48000;
    private const int BlockFrames = 256;

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var soundFont = args.Length > 0 ? args[0] : Path.Combine(Pelloria.Engine.Content.ResourceRegistry.DefaultAssetsRoot(), "soundfonts", "Piano.sf2");
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            var song = DenseSong(TimeSpan.FromMinutes(2));
            var songPath = Path.Combine(folder, "dense.mid");
            song.WriteToFile(songPath);
            var tiny = new SequenceWriter(240, 1, 120);
            tiny.AddNoteOn(1, 0, 1, 60, 90, 24);
            var tinyPath = Path.Combine(folder, "tiny.mid");
            tiny.WriteToFile(tinyPath);

            var ours = Enumerable.Range(0, 3).Select(_ => RenderOurs(soundFont, song)).Min();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"dense song: {song.Events.Count} events, ours {ours:0.000} s (best of 3)"));
            var fluidsynth = FluidsynthRender.Find();
            if (fluidsynth is null)
            {
                Console.WriteLine("fluidsynth is not installed (apt-get install fluidsynth); no comparison.");
                return;
            }
            var startup = Enumerable.Range(0, 3).Select(_ => FluidsynthRender.Time(fluidsynth, soundFont, tinyPath, SampleRate, folder)).Min();
            var theirs = Enumerable.Range(0, 3).Select(_ => FluidsynthRender.Time(fluidsynth, soundFont, songPath, SampleRate, folder)).Min();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fluidsynth: {theirs:0.000} s for the song, {startup:0.000} s for one note (its start-up), best of 3 each"));
            Figure.Print("render time ours / fluidsynth (its start-up taken off)", ours / Math.Max(1e-3, theirs - startup), "", 1.0);
            Figure.Print("render time ours / fluidsynth (whole process)", ours / theirs, "", 1.0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double RenderOurs(string soundFont, SequenceWriter song)
    {
        var engine = new SynthEngine(soundFont, SampleRate);
        engine.WarmUp();
        var schedule = SongSchedule.FromSequence(song, SampleRate, "dense");
        var buffer = new float[BlockFrames * 2];
        var ended = false;
        var watch = Stopwatch.StartNew();
        engine.PlaySchedule(schedule);
        while (!ended)
        {
            engine.Render(buffer);
            engine.DrainNotifications(n => ended |= n.Kind == SongNotificationKind.Ended);
        }
        return watch.Elapsed.TotalSeconds;
    }

    private static SequenceWriter DenseSong(TimeSpan length)
    {
        // Four-note chords every 125 ms: about 32 notes a second, many overlapping.
        var writer = new SequenceWriter(240, 1, 120);
        var random = new Random(12345);
        for (double ms = 0; ms < length.TotalMilliseconds; ms += 125)
        {
            var tick = writer.ConvertMillisecondsToTick(ms);
            var root = 48 + random.Next(24);
            foreach (var interval in new[] { 0, 4, 7, 12 })
            {
                writer.AddNoteOn(1, tick, 1, root + interval, 60 + random.Next(60), writer.ConvertMillisecondsToTick(300 + random.Next(500)));
            }
        }
        return writer;
    }
}
