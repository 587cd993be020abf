/*
 * Takes two separate measurements of SynthEngine, both pulling blocks on the calling thread with
 * no sound device. RenderDenseSong times a whole generated song and, if fluidsynth is found, has
 * it render the same song from a file. MeasureLiveLatency counts the frames between queuing a note
 * and its first audible sample. Each uses its own warmed-up engine with the SoundFont that Run
 * picked from the first argument or through FindPiano.
 */
using System.Diagnostics;
using System.Globalization;
using Pelloria.Midi;

namespace Pelloria.Benchmarks.Midi;

/// <summary>
/// Timings of the MIDI toolkit: offline rendering of a dense two-minute song against fluidsynth (when
/// installed), and the delay from queuing a live note to its first sounding sample.
/// Arguments: [path to Piano.sf2].
/// </summary>
public static class MidiTimings
{
    private const int SampleRate = 48000;
    /// <summary>
    /// Counted in frames; the interleaved stereo buffers hold twice as many floats, 512.
    /// </summary>
    private const int BlockFrames = 256;

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var soundFont = args.Length > 0 ? args[0] : FindPiano();
        Console.WriteLine($"SoundFont: {soundFont}");
        RenderDenseSong(soundFont);
        MeasureLiveLatency(soundFont);
    }

    private static void RenderDenseSong(string soundFont)
    {
        // One sequence feeds both sides: it is saved for fluidsynth and scheduled directly for our
        // engine.
        var writer = Quality.RenderSpeed.DenseSong(TimeSpan.FromMinutes(2));
        var folder = Path.Combine(Path.GetTempPath(), "pelloria-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var songPath = Path.Combine(folder, "dense.mid");
        writer.WriteToFile(songPath);

        var engine = new SynthEngine(soundFont, SampleRate);
        engine.WarmUp();
        var schedule = SongSchedule.FromSequence(writer, SampleRate, "dense");
        var buffer = new float[BlockFrames * 2];
        var ended = false;
        // Started after loading, warm-up and scheduling, so these stay out of our time, while
        // fluidsynth's figure covers its whole process.
        var watch = Stopwatch.StartNew();
        engine.PlaySchedule(schedule);
        long frames = 0;
        while (!ended)
        {
            engine.Render(buffer);
            frames += BlockFrames;
            // The end of the song is learned only by draining, so this must happen inside the loop
            // or it would not finish. The length is therefore a whole number of blocks.
            engine.DrainNotifications(n => ended |= n.Kind == SongNotificationKind.Ended);
        }
        watch.Stop();
        var songSeconds = frames / (double)SampleRate;
        var ours = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"dense song: {writer.Events.Count} notes, {songSeconds:0.0} s of audio");
        // For example, 120 s of audio is 22500 blocks; rendered in 2 s, that is 60x real time and
        // about 89 us a block.
        Console.WriteLine($"SynthEngine offline: {ours:0.000} s ({songSeconds / ours:0.0}x real time, {ours * 1e6 / (frames / BlockFrames):0.0} us per {BlockFrames}-frame block)");

        var fluidsynth = FluidsynthRender.Find();
        if (fluidsynth is null)
        {
            Console.WriteLine("fluidsynth is not installed; no comparison.");
            return;
        }
        var theirs = FluidsynthRender.Time(fluidsynth, soundFont, songPath, SampleRate, folder);
        Console.WriteLine($"fluidsynth offline (process, incl. start-up; same polyphony and interpolation): {theirs:0.000} s");
        // Below 1 means our engine took less time.
        Console.WriteLine($"ratio SynthEngine / fluidsynth: {ours / theirs:0.00}");
    }

    private static void MeasureLiveLatency(string soundFont)
    {
        var engine = new SynthEngine(soundFont, SampleRate);
        engine.WarmUp();
        var buffer = new float[BlockFrames * 2];
        var latencies = new List<int>();
        for (var trial = 0; trial < 64; trial++)
        {
            // Shift the synthesizer's internal block phase so trials see every offset.
            engine.Render(new float[2 * (1 + (trial * 7 % (SynthEngine.StepFrames - 1)))]);
            // Cycles through the twelve pitches from 60 to 71.
            var note = new NoteEvent { Note = 60 + (trial % 12) };
            engine.PlayNote(note);
            // Stays -1 if both channels are silent for all eight blocks, 2048 frames.
            var first = -1;
            for (var block = 0; block < 8 && first < 0; block++)
            {
                engine.Render(buffer);
                for (var i = 0; i < BlockFrames; i++)
                {
                    if (Math.Abs(buffer[2 * i]) > 1e-6f || Math.Abs(buffer[(2 * i) + 1]) > 1e-6f)
                    {
                        // Counted from the first block after queuing: index 10 in the second block
                        // gives 266.
                        first = (block * BlockFrames) + i;
                        break;
                    }
                }
            }
            latencies.Add(first);
            // Cuts the note and renders one more block, so that its remains are not taken for the
            // next trial's first sample.
            engine.AllNotesOff(immediate: true);
            engine.Render(buffer);
        }
        Console.WriteLine(
            $"live note, queue to first sample (frames after the next Render starts): min {latencies.Min()}, mean {latencies.Average():0.0}, max {latencies.Max()} " +
            $"(a {BlockFrames}-frame device buffer adds up to {BlockFrames} frames of waiting for that Render)");
    }

    /// <summary>
    /// Climbs from the program's folder to the nearest parent that holds the SoundFont. If none
    /// does, it returns a path relative to the current directory without checking that the file
    /// exists.
    /// </summary>
    private static string FindPiano()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "assets", "soundfonts", "Piano.sf2")))
        {
            dir = dir.Parent;
        }
        return dir is null ? "assets/soundfonts/Piano.sf2" : Path.Combine(dir.FullName, "assets", "soundfonts", "Piano.sf2");
    }
}
