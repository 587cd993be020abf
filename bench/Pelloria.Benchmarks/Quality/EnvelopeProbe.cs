using System.Globalization;
using MeltySynth;
using Pelloria.Benchmarks.Midi;
using Pelloria.Midi;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// Where our render's loudness envelope parts from fluidsynth's: renders short songs (or a given .mid)
/// with both and prints the envelope correlation and its best lag, for the engine as shipped and for
/// variants that change one thing each (the step its note times fall on, the grid fluidsynth's own note
/// times fall on). Arguments: fixture names (see <see cref="Fixtures"/>) or paths of .mid files; none runs them all.
/// </summary>
public static class EnvelopeProbe
{
    private const int SampleRate = 48000;

    /// <summary>fluidsynth renders, and so starts and stops notes, in blocks of 64 frames.</summary>
    internal const int TheirBlock = 64;

    /// <summary>Voices for both in the variants (the engine's 64 unless PELLORIA_PROBE_VOICES says otherwise), to tell stealing from the rest.</summary>
    private static readonly int Polyphony = int.TryParse(Environment.GetEnvironmentVariable("PELLORIA_PROBE_VOICES"), CultureInfo.InvariantCulture, out var v) ? v : SynthEngine.Polyphony;

    internal static readonly Dictionary<string, Func<SequenceWriter>> Fixtures = new()
    {
        ["single"] = () => RenderSpeed.SingleNotes(20),
        ["chord"] = () => RenderSpeed.ChordsTogether(12),
        ["overlap"] = TwoOverlapping,
        ["release-under"] = ReleasedUnder,
        ["velocity"] = VelocitySweep,
        ["light"] = () => RenderSpeed.LightSong(TimeSpan.FromSeconds(40)),
        ["dense"] = () => RenderSpeed.DenseSong(TimeSpan.FromSeconds(40)),
    };

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var soundFontPath = Path.Combine(Pelloria.Engine.Content.ResourceRegistry.DefaultAssetsRoot(), "soundfonts", "Piano.sf2");
        var fluidsynth = FluidsynthRender.Find();
        if (fluidsynth is null)
        {
            Console.WriteLine("fluidsynth is not installed (apt-get install fluidsynth); no comparison.");
            return;
        }
        SoundFont font;
        using (var stream = File.OpenRead(soundFontPath))
        {
            font = new SoundFont(stream);
        }
        var folder = Directory.CreateTempSubdirectory("pelloria-probe-").FullName;
        try
        {
            var names = args.Length == 0 ? [.. Fixtures.Keys] : args;
            foreach (var name in names)
            {
                SequenceWriter song;
                string path;
                if (Fixtures.TryGetValue(name, out var make))
                {
                    song = make();
                    path = Path.Combine(folder, name + ".mid");
                    song.WriteToFile(path);
                }
                else
                {
                    path = name;
                    var reader = MidiFileReader.TryLoad(path);
                    if (reader is null)
                    {
                        Console.WriteLine($"{name}: neither a fixture ({string.Join(", ", Fixtures.Keys)}) nor a readable MIDI file");
                        continue;
                    }
                    Probe(name, SongSchedule.FromReader(reader, SampleRate, name), null, path, font, soundFontPath, fluidsynth, folder);
                    continue;
                }
                Probe(name, SongSchedule.FromSequence(song, SampleRate, name), song, path, font, soundFontPath, fluidsynth, folder);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <param name="fixture">The fixture the schedule came from, at 120 beats a minute and 240 ticks a beat; null for a file, whose notes are then not moved to fluidsynth's grid.</param>
    private static void Probe(string name, SongSchedule schedule, SequenceWriter? fixture, string path, SoundFont font, string soundFontPath, string fluidsynth, string folder)
    {
        FluidsynthRender.Time(fluidsynth, soundFontPath, path, SampleRate, folder, Polyphony);
        var theirs = WavSamples.ReadMono(Path.Combine(folder, "out.wav"));
        var shipped = RenderSpeed.RenderToMono(soundFontPath, schedule);
        var exact = RenderDirect(font, schedule, 8, t => t, out var voicesExact);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {schedule.Count} events, ours {shipped.Length} frames, theirs {theirs.Length}, most voices {voicesExact}"));
        Line("  shipped engine (128-frame steps) vs fluidsynth", shipped, theirs);
        Line("  note times to 8 frames vs fluidsynth", exact, theirs);
        Line("  shipped engine vs note times to 8 frames (ours against ours)", shipped, exact);
        var unlimited = RenderDirect(font, [.. schedule.Events], schedule.LengthSamples, 8, t => t, out var voicesUnlimited, polyphony: 256);
        Line(string.Create(CultureInfo.InvariantCulture, $"  {Polyphony} voices vs as many as wanted ({voicesUnlimited}) (ours against ours, note times to 8 frames)"), exact, unlimited);
        if (fixture is not null)
        {
            Line("  note times on fluidsynth's own grid vs fluidsynth", RenderDirect(font, schedule, TheirBlock, TheirGrid, out _), theirs);
            Line("  as the file reads (each note-off releases its key) on fluidsynth's grid", RenderDirect(font, AsFileReads(fixture, releaseOnStrike: false), schedule.LengthSamples, TheirBlock, TheirGrid, out _), theirs);
            Line("  as the file reads, a strike releasing its key first, on fluidsynth's grid", RenderDirect(font, AsFileReads(fixture, releaseOnStrike: true), schedule.LengthSamples, TheirBlock, TheirGrid, out _), theirs);
        }
        var (ours, theirFile) = Pelloria.Midi.Tests.Fidelity.SameFrames.Build(schedule);
        var sameFramesPath = Path.Combine(folder, "same-frames.mid");
        theirFile.WriteToFile(sameFramesPath);
        FluidsynthRender.Time(fluidsynth, soundFontPath, sameFramesPath, SampleRate, folder, Polyphony);
        var theirsSameFrames = Pelloria.Midi.Tests.Fidelity.SameFrames.Trim(WavSamples.ReadMono(Path.Combine(folder, "out.wav")));
        var shippedSameFrames = RenderSpeed.RenderToMono(soundFontPath, ours);
        Line("  shipped engine vs fluidsynth given our notes on our frames", shippedSameFrames, theirsSameFrames);
        Console.WriteLine($"    first sound: ours frame {FirstSound(shippedSameFrames)}, theirs {FirstSound(theirsSameFrames)} (our first note at {ours.Events[0].SampleTime}); peak ours {shippedSameFrames.Max(Math.Abs):0.000}, theirs {theirsSameFrames.Max(Math.Abs):0.000}");
        Line("  shipped engine, the song vs the same notes on our frames (ours against ours)", shipped, shippedSameFrames);
        if (Environment.GetEnvironmentVariable("PELLORIA_ENVELOPE_DUMP") is { Length: > 0 } dump)
        {
            var a = RenderSpeed.Envelope(shippedSameFrames);
            var b = RenderSpeed.Envelope(theirsSameFrames);
            File.WriteAllLines(Path.Combine(dump, $"probe-{name}.txt"), Enumerable.Range(0, Math.Min(a.Length, b.Length)).Select(i => string.Create(CultureInfo.InvariantCulture, $"{a[i]} {b[i]}")));
        }
        if (name == "velocity" && fixture is not null)
        {
            // Each note's level, ours over theirs: a flat row means the same velocity curve.
            var step = SampleRate * 3 / 2;
            Console.WriteLine("    level ours / theirs by velocity: " + string.Join(", ", Enumerable.Range(0, fixture.Events.Count).Select(i =>
                string.Create(CultureInfo.InvariantCulture, $"{fixture.Events[i].Velocity}: {Rms(shippedSameFrames, i * step, step) / Math.Max(1e-12, Rms(theirsSameFrames, i * step, step)):0.00}"))));
        }
    }

    private static void Line(string what, float[] a, float[] b)
    {
        var ea = RenderSpeed.Envelope(a);
        var eb = RenderSpeed.Envelope(b);
        var (lag, c) = RenderSpeed.BestLag(ea, eb);
        var n = Math.Min(ea.Length, eb.Length);
        double sa = 0, sb = 0;
        for (var i = 0; i < n; i++)
        {
            sa += ea[i];
            sb += eb[i];
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: r {c:0.0000} at lag {lag * 10} ms, dB r {DecibelCorrelation(ea, eb):0.000}, level ratio {sa / sb:0.000}"));
    }

    private static double Rms(float[] mono, int from, int count)
    {
        double sum = 0;
        for (var i = from; i < Math.Min(mono.Length, from + count); i++)
        {
            sum += mono[i] * (double)mono[i];
        }
        return Math.Sqrt(sum / count);
    }

    private static int FirstSound(float[] mono)
    {
        var i = 0;
        while (i < mono.Length && mono[i] == 0)
        {
            i++;
        }
        return i;
    }

    internal static double DecibelCorrelation(double[] a, double[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        var da = new double[n];
        var db = new double[n];
        for (var i = 0; i < n; i++)
        {
            da[i] = 20 * Math.Log10(a[i] + 1e-5);
            db[i] = 20 * Math.Log10(b[i] + 1e-5);
        }
        return RenderSpeed.Correlation(da, db);
    }

    /// <summary>
    /// Where fluidsynth's file player starts an event due at sample time t of a song at 120 beats a minute
    /// and 240 ticks a beat (100 frames a tick at 48 kHz). Before each 64-frame block it takes the whole
    /// milliseconds rendered so far, rounds them to ticks, sends every event up to that tick, and the events
    /// sound from the next block on. Fitted on 150 single notes at random ticks, every onset to the frame.
    /// </summary>
    internal static long TheirGrid(long t)
    {
        const double msPerTick = 500.0 / 240;
        var tick = Math.Round(t / 100.0);
        var block = Math.Max(0, (t / TheirBlock) - 4);
        while ((int)(((block * TheirBlock * 1000L / SampleRate) / msPerTick) + 0.5) < tick)
        {
            block++;
        }
        return (block + 1) * TheirBlock;
    }

    /// <summary>The schedule through one synthesizer set up as the engine's, with events moved by place and steps of blockFrames.</summary>
    internal static float[] RenderDirect(SoundFont font, SongSchedule schedule, int blockFrames, Func<long, long> place, out int mostVoices) =>
        RenderDirect(font, [.. schedule.Events], schedule.LengthSamples, blockFrames, place, out mostVoices);

    /// <summary>
    /// The song's note-ons and note-offs one for one, as a file player meets them: no note-off is dropped,
    /// so a key's first release also ends a later note struck on it. releaseOnStrike sends a note-off
    /// for the key just before each note-on. Timed at 100 frames a tick, as the fixtures are.
    /// </summary>
    internal static ScheduledEvent[] AsFileReads(SequenceWriter song, bool releaseOnStrike)
    {
        var list = new List<(long Tick, int Order, ScheduledEvent Event)>();
        foreach (var e in song.Events.Where(e => e.IsNoteOn))
        {
            var channel = (byte)(e.Channel - 1);
            var key = (byte)e.Note;
            if (releaseOnStrike)
            {
                list.Add((e.Tick, 1, new ScheduledEvent(e.Tick * 100, false, channel, key, 0)));
            }
            list.Add((e.Tick, 2, new ScheduledEvent(e.Tick * 100, true, channel, key, (byte)e.Velocity)));
            list.Add((e.Tick + e.LengthTicks, 0, new ScheduledEvent((e.Tick + e.LengthTicks) * 100, false, channel, key, 0)));
        }
        return [.. list.OrderBy(x => x.Tick).ThenBy(x => x.Order).Select(x => x.Event)];
    }

    internal static float[] RenderDirect(SoundFont font, ScheduledEvent[] events, long length, int blockFrames, Func<long, long> place, out int mostVoices, int polyphony = 0)
    {
        var synth = new Synthesizer(font, new SynthesizerSettings(SampleRate)
        {
            EnableReverbAndChorus = false,
            BlockSize = blockFrames,
            MaximumPolyphony = polyphony > 0 ? polyphony : Polyphony,
        });
        var times = events.Select(e => place(e.SampleTime)).ToArray();
        var mono = new float[length];
        var left = new float[1024];
        var right = new float[1024];
        long position = 0;
        var next = 0;
        mostVoices = 0;
        while (position < length)
        {
            while (next < events.Length && times[next] <= position)
            {
                var e = events[next++];
                if (e.IsNoteOn)
                {
                    synth.NoteOn(e.Channel, e.Key, e.Velocity);
                }
                else
                {
                    synth.NoteOff(e.Channel, e.Key);
                }
            }
            var count = (int)Math.Min(Math.Min(1024, length - position), next < events.Length ? times[next] - position : long.MaxValue);
            synth.Render(left.AsSpan(0, count), right.AsSpan(0, count));
            for (var i = 0; i < count; i++)
            {
                mono[position + i] = 0.5f * (left[i] + right[i]);
            }
            mostVoices = Math.Max(mostVoices, synth.ActiveVoiceCount);
            position += count;
        }
        return mono;
    }

    private static SequenceWriter TwoOverlapping()
    {
        // Two keys a fifth apart, the second struck 37 ms to 450 ms after the first.
        var writer = new SequenceWriter(240, 1, 120);
        for (var i = 0; i < 12; i++)
        {
            var start = i * 2500.0;
            writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(start), 1, 55, 90, writer.ConvertMillisecondsToTick(900));
            writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(start + 37 + (i * 37)), 1, 62, 90, writer.ConvertMillisecondsToTick(900));
        }
        return writer;
    }

    private static SequenceWriter ReleasedUnder()
    {
        // A long low note with a short high one released while it sounds.
        var writer = new SequenceWriter(240, 1, 120);
        for (var i = 0; i < 10; i++)
        {
            var start = i * 3000.0;
            writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(start), 1, 48, 90, writer.ConvertMillisecondsToTick(2000));
            writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(start + 500), 1, 67, 100, writer.ConvertMillisecondsToTick(150 + (i * 60)));
        }
        return writer;
    }

    private static SequenceWriter VelocitySweep()
    {
        var writer = new SequenceWriter(240, 1, 120);
        var i = 0;
        foreach (var velocity in new[] { 1, 4, 8, 12, 16, 24, 32, 48, 64, 80, 96, 112, 127 })
        {
            writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(i++ * 1500.0), 1, 60, velocity, writer.ConvertMillisecondsToTick(600));
        }
        return writer;
    }
}
