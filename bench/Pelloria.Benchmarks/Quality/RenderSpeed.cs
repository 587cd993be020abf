using System.Diagnostics;
using System.Globalization;
using Pelloria.Benchmarks.Midi;
using Pelloria.Midi;
using Pelloria.Midi.Tests.Fidelity;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// Offline rendering with the shipped piano, ours against fluidsynth with the same SoundFont, sample
/// rate, polyphony and interpolation, on a dense song that fills the voices and a lighter one that does
/// not. Runs are interleaved (ours, theirs, ours, theirs, ...) so that a machine's changing load falls on
/// both alike, and the figure is the median of the pairs' ratios with their range; once on every core
/// the process may use and once pinned to one. "Render only" takes fluidsynth's start-up (reading the
/// SoundFont, measured on a one-note song in the same pair) off its time and times ours from an engine
/// already made; "whole" counts fluidsynth's whole process and ours from reading the SoundFont, but
/// leaves out our own process start and compilation, which a song in the app never pays either.
/// Then the loudness envelope of both renders is compared, with fluidsynth given the notes as our engine
/// sounds them, on the same frames (see <see cref="SameFrames"/>): each note must end at its own time.
/// Goals: ratio at most 1.0; envelope correlation at least 0.99.
/// </summary>
public static class RenderSpeed
{
    private const int SampleRate = 48000;
    private const int BlockFrames = 256;
    private const int Pairs = 5;
    private const int EnvelopeWindowFrames = SampleRate / 100;

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // "envelope" checks the sound alone, without the timed pairs.
        var envelopeOnly = args.Contains("envelope");
        args = [.. args.Where(a => a != "envelope")];
        var soundFont = args.Length > 0 ? args[0] : Path.Combine(Pelloria.Engine.Content.ResourceRegistry.DefaultAssetsRoot(), "soundfonts", "Piano.sf2");
        var fluidsynth = FluidsynthRender.Find();
        if (fluidsynth is null)
        {
            Console.WriteLine("fluidsynth is not installed (apt-get install fluidsynth); no comparison.");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            // A sound of ours other than the piano keeps its own program: fluidsynth is told it, as the app's songs tell it.
            var program = SongSounds.ForSoundFont(soundFont)?.Program;
            var tiny = new SequenceWriter(240, 1, 120) { Program = program };
            tiny.AddNoteOn(1, 0, 1, 60, 90, 24);
            var tinyPath = Path.Combine(folder, "tiny.mid");
            tiny.WriteToFile(tinyPath);
            var songs = new (string Name, SequenceWriter Song)[]
            {
                ("dense song (4-note chords every 125 ms, 2 min)", DenseSong(TimeSpan.FromMinutes(2))),
                ("light song (a tune over slow chords, 2 min)", LightSong(TimeSpan.FromMinutes(2))),
                ("chords struck together (four notes at once every 2 s, each rung out)", ChordsTogether(30)),
                ("single notes (one at a time, each rung out: how alike the two synthesizers are at best)", SingleNotes(60)),
            };
            foreach (var (_, song) in songs)
            {
                song.Program = program;
            }
            RenderOurs(soundFont, songs[0].Song, fromFile: false); // compiles our path before any pair is timed

            var process = Process.GetCurrentProcess();
            var allCores = process.ProcessorAffinity;
            foreach (var (name, song) in songs)
            {
                var path = Path.Combine(folder, "song.mid");
                song.WriteToFile(path);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {song.Events.Count} notes"));
                foreach (var oneCore in envelopeOnly ? [] : new[] { false, true })
                {
                    process.ProcessorAffinity = oneCore ? LastCore(allCores) : allCores;
                    var renderOnly = new List<double>();
                    var whole = new List<double>();
                    for (var pair = 0; pair < Pairs; pair++)
                    {
                        var ours = RenderOurs(soundFont, song, fromFile: false);
                        var oursWhole = RenderOurs(soundFont, song, fromFile: true);
                        var startup = FluidsynthRender.Time(fluidsynth, soundFont, tinyPath, SampleRate, folder);
                        var theirs = FluidsynthRender.Time(fluidsynth, soundFont, path, SampleRate, folder);
                        renderOnly.Add(ours / Math.Max(1e-3, theirs - startup));
                        whole.Add(oursWhole / theirs);
                    }
                    var where = oneCore ? "one core" : "all cores";
                    PrintRatio($"  render only, ours / fluidsynth, {where}", renderOnly);
                    PrintRatio($"  whole, ours / fluidsynth, {where}", whole);
                }
                process.ProcessorAffinity = allCores;

                // As written, each player times the notes its own way and fluidsynth ends a key struck again at
                // the earlier note's end: shown, but it measures those two differences more than the sound.
                FluidsynthRender.Time(fluidsynth, soundFont, path, SampleRate, folder);
                var (writtenLag, written) = BestLag(Envelope(RenderToMono(soundFont, song)), Envelope(WavSamples.ReadMono(Path.Combine(folder, "out.wav"))));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  loudness envelope correlation with fluidsynth playing the file as written: {written:0.000} (theirs {writtenLag * 10} ms later)"));

                var (oursOnFrames, theirFile) = SameFrames.Build(SongSchedule.FromSequence(song, SampleRate, "song"));
                var sameFramesPath = Path.Combine(folder, "same-frames.mid");
                theirFile.Program = program;
                theirFile.WriteToFile(sameFramesPath);
                FluidsynthRender.Time(fluidsynth, soundFont, sameFramesPath, SampleRate, folder);
                var oursEnvelope = Envelope(RenderToMono(soundFont, oursOnFrames));
                var theirsEnvelope = Envelope(SameFrames.Trim(WavSamples.ReadMono(Path.Combine(folder, "out.wav"))));
                var (lag, best) = BestLag(oursEnvelope, theirsEnvelope);
                if (Environment.GetEnvironmentVariable("PELLORIA_ENVELOPE_DUMP") is { Length: > 0 } dump)
                {
                    // Both envelopes side by side, one 10 ms window a line, to look at where they part.
                    File.WriteAllLines(Path.Combine(dump, $"envelope-{song.Events.Count}.txt"), Enumerable.Range(0, Math.Min(oursEnvelope.Length, theirsEnvelope.Length)).Select(i => string.Create(CultureInfo.InvariantCulture, $"{oursEnvelope[i]} {theirsEnvelope[i]}")));
                }
                Figure.Print(string.Create(CultureInfo.InvariantCulture, $"  loudness envelope correlation with fluidsynth, same notes on the same frames (10 ms windows, theirs {lag * 10} ms later)"), best, "", 0.99, lowerIsBetter: false);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void PrintRatio(string what, List<double> ratios)
    {
        ratios.Sort();
        var median = ratios[ratios.Count / 2];
        Figure.Print(string.Create(CultureInfo.InvariantCulture, $"{what} (median of {ratios.Count} interleaved pairs, range {ratios[0]:0.00}-{ratios[^1]:0.00})"), median, "", 1.0);
    }

    private static nint LastCore(nint mask)
    {
        var bits = (long)mask;
        var core = 63 - long.LeadingZeroCount(bits);
        return (nint)(1L << (int)core);
    }

    private static double RenderOurs(string soundFont, SequenceWriter song, bool fromFile)
    {
        var watch = Stopwatch.StartNew();
        var engine = new SynthEngine(soundFont, SampleRate);
        engine.WarmUp();
        if (!fromFile)
        {
            watch.Restart();
        }
        var schedule = SongSchedule.FromSequence(song, SampleRate, "song");
        var buffer = new float[BlockFrames * 2];
        var ended = false;
        engine.PlaySchedule(schedule);
        while (!ended)
        {
            engine.Render(buffer);
            engine.DrainNotifications(n => ended |= n.Kind == SongNotificationKind.Ended);
        }
        return watch.Elapsed.TotalSeconds;
    }

    internal static float[] RenderToMono(string soundFont, SequenceWriter song) =>
        RenderToMono(soundFont, SongSchedule.FromSequence(song, SampleRate, "song"));

    internal static float[] RenderToMono(string soundFont, SongSchedule schedule) =>
        SameFrames.RenderOurs(soundFont, schedule, SampleRate, BlockFrames);

    internal static double[] Envelope(float[] mono) => LoudnessEnvelope.Of(mono, EnvelopeWindowFrames);

    /// <summary>The two envelopes' correlation at the shift of whole windows (within 0.2 s) where it is highest.</summary>
    internal static (int Lag, double Correlation) BestLag(double[] ours, double[] theirs)
    {
        var best = (Lag: 0, Correlation: double.MinValue);
        for (var lag = -20; lag <= 20; lag++)
        {
            var a = lag >= 0 ? ours : ours[-lag..];
            var b = lag >= 0 ? theirs[lag..] : theirs;
            var c = Correlation(a, b);
            if (c > best.Correlation)
            {
                best = (lag, c);
            }
        }
        return best;
    }

    internal static double Correlation(double[] a, double[] b) => LoudnessEnvelope.Correlation(a, b);

    internal static SequenceWriter DenseSong(TimeSpan length)
    {
        // Four-note chords every 125 ms: about 32 notes a second, many overlapping, many keys struck again while they sound.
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

    internal static SequenceWriter ChordsTogether(int count)
    {
        var writer = new SequenceWriter(240, 1, 120);
        for (var i = 0; i < count; i++)
        {
            var tick = writer.ConvertMillisecondsToTick(i * 2000.0);
            foreach (var interval in new[] { 0, 4, 7, 12 })
            {
                writer.AddNoteOn(1, tick, 1, 48 + (2 * (i % 12)) + interval, 90, writer.ConvertMillisecondsToTick(800));
            }
        }
        return writer;
    }

    internal static SequenceWriter SingleNotes(int count)
    {
        var writer = new SequenceWriter(240, 1, 120);
        var random = new Random(777);
        for (var i = 0; i < count; i++)
        {
            writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(i * 2000.0), 1, 48 + random.Next(25), 100, writer.ConvertMillisecondsToTick(600));
        }
        return writer;
    }

    internal static SequenceWriter LightSong(TimeSpan length)
    {
        // A tune of quarter and eighth notes over a three-note chord each bar, as a child's song would be: a dozen voices at most.
        var writer = new SequenceWriter(240, 1, 120);
        var random = new Random(54321);
        int[] scale = [60, 62, 64, 65, 67, 69, 71, 72];
        double ms = 0;
        var bar = 0;
        while (ms < length.TotalMilliseconds)
        {
            var chordRoot = 48 + scale[random.Next(4)] - 60;
            foreach (var interval in new[] { 0, 4, 7 })
            {
                writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(bar * 2000.0), 1, chordRoot + interval, 70, writer.ConvertMillisecondsToTick(1900));
            }
            var end = (bar + 1) * 2000.0;
            while (ms < end)
            {
                var duration = random.Next(2) == 0 ? 250 : 500;
                writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(ms), 1, scale[random.Next(scale.Length)], 80 + random.Next(30), writer.ConvertMillisecondsToTick(duration * 0.9));
                ms += duration;
            }
            bar++;
        }
        return writer;
    }
}
