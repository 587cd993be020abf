using MeltySynth;
using Pelloria.Midi.Voices;
using Pelloria.Tools.SoundFontExtract;

namespace Pelloria.Midi.Tests.Voices;

public sealed class PianoVoicesTests
{
    private const int Rate = 48000;
    private const int Step = 128;
    private const int Polyphony = 64;

    private static readonly Dictionary<string, Lazy<SoundFont>> Fonts = SongSounds.All.ToDictionary(
        s => s.Id, s => new Lazy<SoundFont>(() => new SoundFont(FontPath(s.Id))));

    private static readonly Dictionary<string, Lazy<PianoZoneTable>> ZoneTables = SongSounds.All.ToDictionary(
        s => s.Id, s => new Lazy<PianoZoneTable>(() => PianoZoneTable.TryBuild(Fonts[s.Id].Value, out var reason) ?? throw new InvalidOperationException(reason)));

    public static TheoryData<string> Sounds => [.. SongSounds.All.Select(s => s.Id)];

    private static SoundFont Piano => Font("piano");

    private static string FontPath(string sound) => Path.Combine(TestFiles.RepositoryRoot, "assets", SongSounds.FromId(sound).SoundFont);

    private static SoundFont Font(string sound) => Fonts[sound].Value;

    private static PianoZoneTable Zones(string sound = "piano") => ZoneTables[sound].Value;

    /// <summary>A key pressed at a frame and let go at another (or never, with -1).</summary>
    public readonly record struct Press(int Key, int Velocity, int OnFrame, int OffFrame);

    public static TheoryData<string, string, int, int, double> SingleNotes => new()
    {
        { "piano", "middle C let go in its hold", 60, 100, 0.5 },
        { "piano", "middle C let go in its decay", 60, 100, 1.5 },
        { "piano", "a bass note, soft, held long", 30, 30, 3.0 },
        { "piano", "a low note let go in its decay", 40, 64, 2.0 },
        { "piano", "a high note at full velocity", 84, 127, 0.8 },
        { "piano", "a top note crossing its loop many times", 105, 90, 1.2 },
        { "piano", "the top key, loud, falling silent while held", 108, 127, 2.5 },
        { "piano", "a short staccato note", 72, 80, 0.3 },
        { "piano", "a bass note its sample's pitch correction tunes 27 cents up", 33, 100, 1.0 },
        { "music-box", "middle C, unattenuated, ringing through its short loop", 60, 100, 2.0 },
        { "music-box", "a high key let go in its hold", 84, 100, 0.3 },
        { "marimba", "a key of the keyboard, its unlooped sample let go", 67, 100, 1.0 },
        { "marimba", "a low key held to its sample's end", 36, 127, 3.0 },
        { "flute", "a key held through its tremolo and loop", 72, 100, 3.0 },
        { "flute", "a short note let go before its tremolo begins", 62, 110, 0.15 },
        { "flute", "the top of the keyboard, soft, held", 84, 30, 1.5 },
    };

    [Theory]
    [MemberData(nameof(SingleNotes))]
    public void A_note_sounds_as_on_the_general_synthesizer(string sound, string what, int key, int velocity, double heldSeconds)
    {
        var off = (int)(heldSeconds * Rate);
        Press[] presses = [new(key, velocity, 0, off)];
        var frames = off + (2 * Rate);

        var snr = SignalToNoiseDb(RenderGeneral(presses, frames, sound), RenderOurs(presses, frames, sound));

        Assert.True(snr >= 60, $"{what}: {snr:0.0} dB from the general synthesizer's sound");
    }

    [Theory]
    [InlineData("piano", 36)]
    [InlineData("piano", 60)]
    [InlineData("piano", 84)]
    [InlineData("piano", 96)]
    [InlineData("music-box", 60)]
    [InlineData("music-box", 84)]
    [InlineData("marimba", 72)]
    [InlineData("flute", 67)]
    public void Every_velocity_sounds_and_loudness_follows_the_general_synthesizers_curve(string sound, int key)
    {
        // The general synthesizer's level rises as the square of velocity; it silences the softest
        // notes (a voice under 60 dB from full scale stops), so there its loud note and that curve
        // stand in for it.
        var loudest = LevelDb(new MeltySynthVoices(Font(sound), Rate, Polyphony, Step), key, 127);
        var wrong = new List<string>();
        for (var velocity = 1; velocity <= 127; velocity++)
        {
            var ours = LevelDb(new PianoRenderer(Zones(sound), Rate, Polyphony, Step), key, velocity);
            var expected = loudest + (40 * Math.Log10(velocity / 127.0));
            if (velocity is 8 or 16 or 24 or 40 or 64 or 100 or 127)
            {
                var general = LevelDb(new MeltySynthVoices(Font(sound), Rate, Polyphony, Step), key, velocity);
                expected = double.IsNegativeInfinity(general) ? expected : general;
            }
            if (!(Math.Abs(ours - expected) <= 1))
            {
                wrong.Add($"velocity {velocity}: {ours:0.0} dB, expected {expected:0.0}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Theory]
    [InlineData("piano", 60, 30, 0.5)]
    [InlineData("piano", 60, 127, 1.0)]
    [InlineData("piano", 21, 1, 0.3)]
    [InlineData("piano", 96, 8, 0.2)]
    [InlineData("piano", 108, 64, 0.05)]
    [InlineData("music-box", 60, 100, 0.5)]
    [InlineData("music-box", 84, 10, 2.0)]
    [InlineData("marimba", 72, 100, 0.5)]
    [InlineData("marimba", 48, 127, 0.05)]
    [InlineData("flute", 67, 100, 1.0)]
    [InlineData("flute", 84, 20, 0.3)]
    public void A_released_note_fades_far_under_its_peak_without_a_step_and_then_costs_nothing(string id, int key, int velocity, double heldSeconds)
    {
        var piano = new PianoRenderer(Zones(id), Rate, Polyphony, Step);
        var held = (int)(heldSeconds * Rate);
        var sound = new float[10 * Rate];
        var right = new float[sound.Length];
        piano.NoteOn(0, key, velocity);
        piano.Render(sound.AsSpan(0, held), right.AsSpan(0, held));
        piano.NoteOff(0, key);
        var done = held;
        while (piano.ActiveVoiceCount > 0 && done < sound.Length)
        {
            piano.Render(sound.AsSpan(done, Step), right.AsSpan(done, Step));
            done += Step;
        }
        var voicesLeft = piano.ActiveVoiceCount;
        piano.Render(sound.AsSpan(done), right.AsSpan(done));

        var peak = sound.Max(Math.Abs);
        var lastSound = Array.FindLastIndex(sound, s => s != 0);
        var lastDb = 20 * Math.Log10(Math.Abs(sound[lastSound]) / peak);
        Assert.Equal(0, voicesLeft);
        Assert.True(lastSound > held + (Rate / 10), $"the note ended {(lastSound - held) * 1000 / Rate} ms after its release");
        Assert.True(lastDb <= -90, $"its last sample is {lastDb:0.0} dB under its peak");
        var tail = sound.AsSpan(lastSound - Step + 1, Step).ToArray().Max(Math.Abs);
        Assert.True(tail <= peak * 3.2e-5, $"its last step reaches {20 * Math.Log10(tail / peak):0.0} dB under its peak");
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

        var general = RenderGeneral(presses, frames);
        var ours = RenderOurs(presses, frames);
        var snr = SignalToNoiseDb(general, ours);
        var loudest = LoudestDifferenceDbfs(general, ours);

        // Where one note's tail is cut by the general synthesizer while others still sound, ours fades on
        // under them: what differs is quieter throughout than the level that synthesizer cuts a voice at.
        Assert.True(snr >= 50 && loudest <= -66, $"{snr:0.0} dB from the general synthesizer's sound; loudest 10 ms of difference {loudest:0.0} dBFS");
    }

    [Fact]
    public void A_tap_let_go_before_its_first_step_still_sounds_as_on_the_general_synthesizer()
    {
        // A child's quick tap can start and end between two steps; the note must not be lost.
        var ours = new PianoRenderer(Zones(), Rate, Polyphony, Step);
        var general = new MeltySynthVoices(Piano, Rate, Polyphony, Step);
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

        Assert.True(outputs[1].Max(Math.Abs) > 0.002f, "the tap was not heard");
        var snr = SignalToNoiseDb(outputs[0], outputs[1]);
        Assert.True(snr >= 60, $"{snr:0.0} dB from the general synthesizer's sound");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(128)]
    [InlineData(129)]
    [InlineData(333)]
    [InlineData(1024)]
    public void The_sound_is_the_same_whatever_size_the_output_is_asked_in(int pieceFrames)
    {
        // Notes take effect at the next step whatever the pieces, so a press between two pieces
        // must land on the same frame; and a reset drops the frames of a step not yet handed out.
        Press[] presses = [new(60, 100, 0, 9000), new(64, 80, 1000, 20000), new(67, 60, 7777, 12345), new(60, 90, 15001, -1)];
        var frames = 30000;
        var expected = Render(presses, frames, new PianoRenderer(Zones(), Rate, Polyphony, Step), pieceFrames: 4096);
        var piano = new PianoRenderer(Zones(), Rate, Polyphony, Step);
        piano.NoteOn(0, 72, 100);
        piano.Render(new float[100], new float[100]);
        piano.Reset();

        var actual = Render(presses, frames, piano, pieceFrames);

        Assert.Equal(expected, actual);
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
    public void Four_keys_struck_over_thirty_two_held_all_sound_as_on_the_general_synthesizer()
    {
        // Thirty-two held keys fill the 64 voices; the four new keys must take older voices, not each other's.
        var presses = new List<Press>();
        for (var key = 36; key < 68; key++)
        {
            presses.Add(new(key, 60 + (key % 5 * 10), 0, -1));
        }
        int[] chord = [72, 76, 79, 84];
        presses.AddRange(chord.Select(key => new Press(key, 90, Rate / 2, -1)));
        var piano = new PianoRenderer(Zones(), Rate, Polyphony, Step);

        var ours = Render(presses, 2 * Rate, piano);

        Assert.All(chord, key => Assert.Equal(2, piano.HeldVoices(0, key)));
        var snr = SignalToNoiseDb(RenderGeneral(presses, 2 * Rate), ours);
        Assert.True(snr >= 60, $"{snr:0.0} dB from the general synthesizer's sound");
    }

    [Fact]
    public void Forty_keys_struck_one_after_another_and_held_keep_the_newest_as_on_the_general_synthesizer()
    {
        // Eighty voices asked of 64, a key every 40 ms: each new key takes the voices that have faded most,
        // which are the oldest here whatever their velocity.
        var presses = new List<Press>();
        for (var i = 0; i < 40; i++)
        {
            presses.Add(new(40 + i, 50 + (i * 37 % 77), i * Rate / 25, -1));
        }
        var frames = 3 * Rate;
        var piano = new PianoRenderer(Zones(), Rate, Polyphony, Step);

        var ours = Render(presses, frames, piano);

        for (var key = 40 + 40 - 16; key < 80; key++)
        {
            Assert.Equal(2, piano.HeldVoices(0, key));
        }
        var snr = SignalToNoiseDb(RenderGeneral(presses, frames), ours);
        Assert.True(snr >= 60, $"{snr:0.0} dB from the general synthesizer's sound");
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Rendering_notes_allocates_nothing(string sound)
    {
        // Counted on a thread of its own that does nothing else, as the audio thread renders: what
        // other threads allocate meanwhile (the test runner, the runtime's compiler) is not counted.
        // The same notes are played once first, so every path has been compiled before the count.
        var piano = new PianoRenderer(Zones(sound), Rate, Polyphony, Step);
        var left = new float[300];
        var right = new float[300];
        var allocated = -1L;
        var renderer = new Thread(() =>
        {
            PlayNotes(piano, left, right);
            piano.Reset();
            var before = GC.GetAllocatedBytesForCurrentThread();
            PlayNotes(piano, left, right);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });

        renderer.Start();
        renderer.Join();

        Assert.Equal(0, allocated);
    }

    /// <summary>Notes struck, rendered and let go across every channel, more than the voices, with stealing.</summary>
    private static void PlayNotes(PianoRenderer piano, float[] left, float[] right)
    {
        for (var i = 0; i < 200; i++)
        {
            piano.NoteOn(i % 16, 40 + (i % 50), 30 + (i % 97));
            piano.Render(left, right);
            piano.NoteOff(i % 16, 40 + ((i + 25) % 50));
        }
        piano.NoteOffAll(immediate: false);
        piano.Render(left, right);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void The_engine_plays_each_shipped_sound_on_its_own_voices(string sound)
    {
        using var log = new LogCapture();
        var engine = new SynthEngine(FontPath(sound), Rate);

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

    // The shipped piano with its preset zones' attenuation swapped for another generator (operator, amount).
    [Theory]
    [InlineData(5, 50, "the modulation LFO on pitch or filter")]
    [InlineData(10, 1200, "the modulation LFO on pitch or filter")]
    [InlineData(6, 30, "the vibrato LFO")]
    [InlineData(7, 100, "the modulation envelope on pitch")]
    [InlineData(9, 60, "a resonant filter")]
    public void A_font_asking_for_what_the_voices_lack_plays_on_the_general_synthesizer_and_says_what(int generator, int amount, string lack)
    {
        var data = SoundFontReader.Read(File.ReadAllBytes(TestFiles.PianoSoundFont));
        var swapped = 0;
        for (var i = 0; i < data.PresetGenerators.Count; i++)
        {
            if (data.PresetGenerators[i].Operator == 48)
            {
                data.PresetGenerators[i] = new Generator((ushort)generator, (ushort)amount);
                swapped++;
            }
        }
        var bytes = SoundFontWriter.Write(data);

        var zones = PianoZoneTable.TryBuild(new SoundFont(new MemoryStream(bytes)), out var reason);
        var engine = new SynthEngine(new MemoryStream(bytes), Rate);
        engine.PlayNote(new NoteEvent { Note = 60 });
        var buffer = new float[4096];
        engine.Render(buffer);
        engine.Render(buffer);

        Assert.True(swapped > 0);
        Assert.Null(zones);
        Assert.Equal("its preset zone uses " + lack, reason);
        Assert.False(engine.UsesOwnVoices);
        Assert.True(buffer.Max(Math.Abs) > 0.01f, "the general synthesizer did not sound the note");
    }

    private static float[] RenderOurs(IReadOnlyList<Press> presses, int frames, string sound = "piano") =>
        Render(presses, frames, new PianoRenderer(Zones(sound), Rate, Polyphony, Step));

    private static float[] RenderGeneral(IReadOnlyList<Press> presses, int frames, string sound = "piano") =>
        Render(presses, frames, new MeltySynthVoices(Font(sound), Rate, Polyphony, Step));

    /// <summary>Renders in odd-sized pieces, cut at each press and release, as the engine does.</summary>
    private static float[] Render(IReadOnlyList<Press> presses, int frames, IVoiceBank voices, int pieceFrames = 333)
    {
        var left = new float[frames];
        var right = new float[frames];
        var times = presses.SelectMany(p => new[] { p.OnFrame, p.OffFrame }).Where(t => t >= 0).Append(frames).Distinct().Order().ToArray();
        var done = 0;
        foreach (var time in times)
        {
            while (done < time)
            {
                var count = Math.Min(time - done, pieceFrames);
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

    /// <summary>The loudest 10 ms window of the difference, in dB under full scale.</summary>
    private static double LoudestDifferenceDbfs(float[] reference, float[] actual)
    {
        var window = Rate / 100;
        double loudest = 0;
        for (var from = 0; from + window <= reference.Length; from += window)
        {
            double sum = 0;
            for (var i = from; i < from + window; i++)
            {
                var d = reference[i] - (double)actual[i];
                sum += d * d;
            }
            loudest = Math.Max(loudest, sum / window);
        }
        return 10 * Math.Log10(Math.Max(loudest, 1e-30));
    }

    /// <summary>
    /// Signal over difference while the general synthesizer sounds, channel by channel (each holds its
    /// left frames, then its right). It stops a voice once the voice is 60 dB under full scale, where
    /// ours fade on to 90 dB under their own peak; that tail is ours alone, and is checked on its own.
    /// </summary>
    private static double SignalToNoiseDb(float[] reference, float[] actual)
    {
        double signal = 0, noise = 0;
        var frames = reference.Length / 2;
        for (var channel = 0; channel < 2; channel++)
        {
            var from = channel * frames;
            var end = from + frames;
            while (end > from && reference[end - 1] == 0)
            {
                end--;
            }
            for (var i = from; i < end; i++)
            {
                signal += reference[i] * (double)reference[i];
                var d = reference[i] - (double)actual[i];
                noise += d * d;
            }
        }
        return 10 * Math.Log10(signal / Math.Max(noise, 1e-30));
    }
}
