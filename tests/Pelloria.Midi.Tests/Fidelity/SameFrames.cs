namespace Pelloria.Midi.Tests.Fidelity;

/// <summary>
/// A song as our engine sounds it, written so that fluidsynth sounds the very same notes on the very
/// same frames: each note starts and stops on the engine's step, and a key struck again ends the note
/// before it there (the file says so with a note-off, which fluidsynth would otherwise apply at the
/// earlier note's own end, cutting the later one short).
/// </summary>
/// <remarks>
/// Frames matter because notes that share partials (octaves, a key struck again over its own ring)
/// add with a phase set by how far apart they start: the same engine against itself, once with notes on
/// 128-frame steps and once to 8 frames, gives a 10 ms loudness correlation of 0.74 on a dense song.
/// fluidsynth's file player starts events on 64-frame blocks: before each block it rounds the whole
/// milliseconds rendered so far to ticks, sends the events up to that tick, and they sound from the
/// next block. At half a millisecond a tick, and with blocks of more than a millisecond, every block
/// can be reached by a tick of its own.
/// </remarks>
internal static class SameFrames
{
    /// <summary>fluidsynth's output leads ours by this many frames (its first block cannot sound a note); <see cref="Trim"/> takes them off.</summary>
    public const int Lead = 128;

    private const int TheirBlock = 64;
    private const int TicksPerQuarter = 1000; // at 120 beats a minute, half a millisecond a tick

    /// <summary>The schedule's notes moved onto the engine's steps, for ours, and the same notes for fluidsynth as a file.</summary>
    public static (SongSchedule Ours, SequenceWriter Theirs) Build(SongSchedule schedule)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        // Each block must span more than a millisecond for every block to have a tick of its own.
        if (SynthEngine.StepFrames % TheirBlock != 0 || schedule.SampleRate >= TheirBlock * 1000)
        {
            throw new InvalidOperationException($"Notes on {SynthEngine.StepFrames}-frame steps at {schedule.SampleRate} Hz cannot all fall on fluidsynth's {TheirBlock}-frame blocks at the frame ours sound.");
        }
        var step = SynthEngine.StepFrames;
        var open = new Dictionary<int, Queue<(long On, byte Velocity)>>();
        var notes = new List<(long On, long Off, byte Channel, byte Key, byte Velocity)>();
        foreach (var e in schedule.Events)
        {
            var index = (e.Channel << 7) | e.Key;
            if (e.IsNoteOn)
            {
                if (!open.TryGetValue(index, out var queue))
                {
                    open[index] = queue = new Queue<(long, byte)>();
                }
                queue.Enqueue((e.SampleTime, e.Velocity));
            }
            else if (open.TryGetValue(index, out var queue) && queue.Count > 0)
            {
                var (on, velocity) = queue.Dequeue();
                var onFrame = OnStep(on, step);
                notes.Add((onFrame, Math.Max(onFrame + step, OnStep(e.SampleTime, step)), e.Channel, e.Key, velocity));
            }
        }
        notes.Sort((a, b) => a.On.CompareTo(b.On));

        var ours = new List<NoteEvent>(notes.Count);
        var theirs = new SequenceWriter(TicksPerQuarter, 0, 120);
        foreach (var (on, off, channel, key, velocity) in notes)
        {
            ours.Add(new NoteEvent { Channel = channel + 1, Note = key, Velocity = velocity, Tick = on, LengthTicks = off - on });
            var from = TheirTick(on + Lead, schedule.SampleRate);
            theirs.AddNoteOn(0, from, channel + 1, key, velocity, TheirTick(off + Lead, schedule.SampleRate) - from);
        }
        // A tick a frame, so the notes keep the frames they were given.
        var frameTicks = TempoMap.Constant(schedule.SampleRate / 2, 120);
        return (SongSchedule.FromEvents(ours, schedule.SampleRate, schedule.Name, frameTicks), theirs);
    }

    /// <summary>fluidsynth's render without its lead, so that frame f of both is the same instant.</summary>
    public static float[] Trim(float[] theirs) => theirs.Length <= Lead ? [] : theirs[Lead..];

    /// <summary>Our engine's render of a schedule to its end, in blocks of frames, mixed down to mono.</summary>
    public static float[] RenderOurs(string soundFont, SongSchedule schedule, int sampleRate, int blockFrames)
    {
        var engine = new SynthEngine(soundFont, sampleRate);
        var buffer = new float[blockFrames * 2];
        var mono = new List<float>();
        var ended = false;
        engine.PlaySchedule(schedule);
        while (!ended)
        {
            engine.Render(buffer);
            for (var i = 0; i < blockFrames; i++)
            {
                mono.Add(0.5f * (buffer[2 * i] + buffer[(2 * i) + 1]));
            }
            engine.DrainNotifications(n => ended |= n.Kind == SongNotificationKind.Ended);
        }
        return [.. mono];
    }

    private static long OnStep(long frame, int step) => (frame + step - 1) / step * step;

    /// <summary>The tick fluidsynth's player sends in the block before frame, so that it sounds from frame on.</summary>
    private static long TheirTick(long frame, int sampleRate)
    {
        var block = (frame / TheirBlock) - 1;
        var wholeMs = block * TheirBlock * 1000 / sampleRate;
        return 2 * wholeMs;
    }
}

/// <summary>Loudness of a render in short windows, and how alike two such envelopes are.</summary>
internal static class LoudnessEnvelope
{
    /// <summary>The RMS level of each whole window of windowFrames.</summary>
    public static double[] Of(float[] mono, int windowFrames)
    {
        var envelope = new double[mono.Length / windowFrames];
        for (var w = 0; w < envelope.Length; w++)
        {
            double sum = 0;
            for (var i = w * windowFrames; i < (w + 1) * windowFrames; i++)
            {
                sum += mono[i] * (double)mono[i];
            }
            envelope[w] = Math.Sqrt(sum / windowFrames);
        }
        return envelope;
    }

    /// <summary>Pearson correlation over the length both have.</summary>
    public static double Correlation(double[] a, double[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        double ma = 0, mb = 0;
        for (var i = 0; i < n; i++)
        {
            ma += a[i];
            mb += b[i];
        }
        ma /= n;
        mb /= n;
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return ab / Math.Sqrt(aa * bb);
    }
}
