using MeltySynth;
using Pelloria.Midi.Voices;

namespace Pelloria.Midi.Tests.Voices;

public sealed class PianoVoicesTests
{
    private const int Rate = 48000;
    private const int Step = 128;
    private const int Polyphony = 64;

    private static readonly Lazy<SoundFont> Piano = new(() => new SoundFont(TestFiles.PianoSoundFont));

    private static PianoZoneTable Zones() =>
        PianoZoneTable.TryBuild(Piano.Value, out var reason) ?? throw new InvalidOperationException(reason);

    /// <summary>A key pressed at a frame and let go at another (or never, with -1).</summary>
    public readonly record struct Press(int Key, int Velocity, int OnFrame, int OffFrame);

    public static TheoryData<string, int, int, double> SingleNotes => new()
    {
        { "middle C let go in its hold", 60, 100, 0.5 },
        { "middle C let go in its decay", 60, 100, 1.5 },
        { "a bass note, soft, held long", 30, 30, 3.0 },
        { "a low note let go in its decay", 40, 64, 2.0 },
        { "a high note at full velocity", 84, 127, 0.8 },
        { "a top note crossing its loop many times", 105, 90, 1.2 },
        { "the top key, loud, falling silent while held", 108, 127, 2.5 },
        { "a short staccato note", 72, 80, 0.3 },
    };

    [Theory]
    [MemberData(nameof(SingleNotes))]
    public void A_note_sounds_as_on_the_general_synthesizer(string what, int key, int velocity, double heldSeconds)
    {
        var off = (int)(heldSeconds * Rate);
        Press[] presses = [new(key, velocity, 0, off)];
        var frames = off + (2 * Rate);

        var snr = SignalToNoiseDb(RenderGeneral(presses, frames), RenderOurs(presses, frames));

        Assert.True(snr >= 60, $"{what}: {snr:0.0} dB from the general synthesizer's sound");
    }

    [Fact]
    public void A_phrase_of_chords_and_struck_again_keys_sounds_as_on_the_general_synthesizer()
    {
        // Overlapping chords, a key struck again while it sounds, notes starting mid-step: the voices'
        // order, retriggering and step timing all show in the sum.
        var presses = new List<Press>();
        var random = new Random(2024);
        for (var chord = 0; chord < 8; chord++)
        {
            var at = (chord * Rate / 4) + random.Next(Step);
            var root = 48 + random.Next(12);
            foreach (var interval in new[] { 0, 4, 7 })
            {
                presses.Add(new(root + interval, 50 + random.Next(77), at, at + (Rate / 5) + random.Next(Rate / 2)));
            }
        }
        presses.Add(new(60, 100, Rate / 8, 3 * Rate / 2));
        presses.Add(new(60, 70, Rate / 2, Rate));
        var frames = 4 * Rate;

        var snr = SignalToNoiseDb(RenderGeneral(presses, frames), RenderOurs(presses, frames));

        Assert.True(snr >= 60, $"{snr:0.0} dB from the general synthesizer's sound");
    }

    [Fact]
    public void A_tap_let_go_before_its_first_step_still_sounds_as_on_the_general_synthesizer()
    {
        // A child's quick tap can start and end between two steps; the note must not be lost.
        var ours = new PianoRenderer(Zones(), Rate, Polyphony, Step);
        var general = new MeltySynthVoices(Piano.Value, Rate, Polyphony, Step);
        var outputs = new List<float[]>();
        foreach (var voices in new IVoiceBank[] { general, ours })
        {
            voices.NoteOn(0, 67, 90);
            voices.NoteOff(0, 67);
            var left = new float[Rate];
            var right = new float[Rate];
            voices.Render(left, right);
            outputs.Add([.. left, .. right]);
        }

        Assert.True(outputs[1].Max(Math.Abs) > 0.01f, "the tap was not heard");
        var snr = SignalToNoiseDb(outputs[0], outputs[1]);
        Assert.True(snr >= 60, $"{snr:0.0} dB from the general synthesizer's sound");
    }

    [Fact]
    public void When_the_voices_run_out_released_ones_are_taken_before_held_ones()
    {
        var piano = new PianoRenderer(Zones(), Rate, Polyphony, Step);
        var left = new float[Step];
        var right = new float[Step];
        // Twelve notes let go, still ringing (two voices each: the piano is sampled in stereo).
        for (var key = 30; key < 42; key++)
        {
            piano.NoteOn(0, key, 100);
        }
        piano.Render(left, right);
        for (var key = 30; key < 42; key++)
        {
            piano.NoteOff(0, key);
        }
        piano.Render(left, right);
        // Then thirty held: 84 voices asked of 64.
        for (var key = 50; key < 80; key++)
        {
            piano.NoteOn(0, key, 100);
            piano.Render(left, right);
        }

        Assert.Equal(Polyphony, piano.ActiveVoiceCount);
        for (var key = 50; key < 80; key++)
        {
            Assert.Equal(2, piano.HeldVoices(0, key));
        }
    }

    [Fact]
    public void Rendering_notes_allocates_nothing()
    {
        var piano = new PianoRenderer(Zones(), Rate, Polyphony, Step);
        var left = new float[300];
        var right = new float[300];
        piano.NoteOn(0, 60, 100);
        piano.Render(left, right);
        piano.Reset();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            piano.NoteOn(i % 16, 40 + (i % 50), 30 + (i % 97));
            piano.Render(left, right);
            piano.NoteOff(i % 16, 40 + ((i + 25) % 50));
        }
        piano.NoteOffAll(immediate: false);
        piano.Render(left, right);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_engine_plays_the_shipped_piano_on_its_own_voices()
    {
        using var log = new LogCapture();
        var engine = new SynthEngine(TestFiles.PianoSoundFont, Rate);

        Assert.True(engine.UsesOwnVoices);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Every_visit_of_the_song_book_plays_on_the_one_parsed_font_without_copying_its_samples()
    {
        var first = SoundFontCache.Parse(TestFiles.PianoSoundFont)!;
        var engine = new SynthEngine(first, Rate);

        // A scene load after the first: the font and its 23 MB of samples as floats are not made again.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = SoundFontCache.Parse(TestFiles.PianoSoundFont)!;
        var next = new SynthEngine(again, Rate);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.True(next.UsesOwnVoices && engine.UsesOwnVoices);
        Assert.True(allocated < first.Zones!.Wave.Length, $"a second engine allocated {allocated} bytes, as much as the samples");
        next.PlayNote(new NoteEvent { Note = 60 });
        var buffer = new float[4096];
        next.Render(buffer);
        next.Render(buffer);
        Assert.True(buffer.Max(Math.Abs) > 0.01f, "the second engine did not sound the note");
    }

    [RequiresFact(file: TestFiles.FullSoundFont)]
    public void A_font_whose_piano_asks_for_more_keeps_the_general_synthesizer_and_says_why()
    {
        using var stream = File.OpenRead(TestFiles.FullSoundFont);
        var font = new SoundFont(stream);

        var zones = PianoZoneTable.TryBuild(font, out var reason);
        var engine = new SynthEngine(TestFiles.FullSoundFont, Rate);
        engine.PlayNote(new NoteEvent { Note = 60 });
        var buffer = new float[4096];
        engine.Render(buffer);
        engine.Render(buffer);

        Assert.Null(zones);
        Assert.NotEmpty(reason);
        Assert.False(engine.UsesOwnVoices);
        Assert.True(buffer.Max(Math.Abs) > 0.01f, "the general synthesizer did not sound the note");
    }

    private static float[] RenderOurs(IReadOnlyList<Press> presses, int frames) =>
        Render(presses, frames, new PianoRenderer(Zones(), Rate, Polyphony, Step));

    private static float[] RenderGeneral(IReadOnlyList<Press> presses, int frames) =>
        Render(presses, frames, new MeltySynthVoices(Piano.Value, Rate, Polyphony, Step));

    /// <summary>Renders in odd-sized pieces, cut at each press and release, as the engine does.</summary>
    private static float[] Render(IReadOnlyList<Press> presses, int frames, IVoiceBank voices)
    {
        var left = new float[frames];
        var right = new float[frames];
        var times = presses.SelectMany(p => new[] { p.OnFrame, p.OffFrame }).Where(t => t >= 0).Append(frames).Distinct().Order().ToArray();
        var done = 0;
        foreach (var time in times)
        {
            while (done < time)
            {
                var count = Math.Min(time - done, 333);
                voices.Render(left.AsSpan(done, count), right.AsSpan(done, count));
                done += count;
            }
            foreach (var p in presses)
            {
                if (p.OffFrame == time)
                {
                    voices.NoteOff(0, p.Key);
                }
            }
            foreach (var p in presses)
            {
                if (p.OnFrame == time)
                {
                    voices.NoteOn(0, p.Key, p.Velocity);
                }
            }
        }
        return [.. left, .. right];
    }

    private static double SignalToNoiseDb(float[] reference, float[] actual)
    {
        double signal = 0, noise = 0;
        for (var i = 0; i < reference.Length; i++)
        {
            signal += reference[i] * (double)reference[i];
            var d = reference[i] - (double)actual[i];
            noise += d * d;
        }
        return 10 * Math.Log10(signal / Math.Max(noise, 1e-30));
    }
}
