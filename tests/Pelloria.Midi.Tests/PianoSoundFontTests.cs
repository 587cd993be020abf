/*
 * Checks the extracted piano sound font in two ways. MeltySynth plays the same notes through it
 * and through the full sound font, and the samples must be equal; fluidsynth, a separate
 * synthesizer, plays a song from SequenceWriter through it, which tests both the font and the
 * written file with another program. Each test is skipped where the full font or the program is
 * absent.
 */
using MeltySynth;

namespace Pelloria.Midi.Tests;

public sealed class PianoSoundFontTests
{
    /// <summary>
    /// Renders one second at 48 kHz, half with the key held and half after its release, so the
    /// release is compared too. Returns 96000 samples, the left channel first and then the right.
    /// </summary>
    private static float[] Render(string soundFont, int key, int velocity)
    {
        var synth = new Synthesizer(new SoundFont(soundFont), new SynthesizerSettings(48000) { EnableReverbAndChorus = false });
        var left = new float[48000];
        var right = new float[48000];
        synth.NoteOn(0, key, velocity);
        synth.Render(left.AsSpan(0, 24000), right.AsSpan(0, 24000));
        synth.NoteOff(0, key);
        synth.Render(left.AsSpan(24000), right.AsSpan(24000));
        return [.. left, .. right];
    }

    [RequiresFact(file: TestFiles.FullSoundFont)]
    public void Extracted_piano_renders_exactly_as_the_piano_of_the_full_soundfont()
    {
        foreach (var (key, velocity) in new[] { (21, 100), (60, 100), (60, 30), (84, 127), (108, 80) })
        {
            var extracted = Render(TestFiles.PianoSoundFont, key, velocity);
            var full = Render(TestFiles.FullSoundFont, key, velocity);

            // Two silent renders would also be equal, so sound is proved first.
            Assert.True(extracted.Max(Math.Abs) > 0.001f, $"key {key} is silent");
            Assert.True(full.SequenceEqual(extracted), $"key {key} velocity {velocity} differs");
        }
    }

    [RequiresFact(program: "fluidsynth")]
    public void Fluidsynth_plays_a_written_song_with_the_extracted_piano()
    {
        var folder = TestFiles.NewTempFolder();
        var song = Path.Combine(folder, "song.mid");
        var wav = Path.Combine(folder, "song.wav");
        var writer = new SequenceWriter(240, 1, 120);
        writer.AddNoteOn(1, 0, 1, 60, 100, 240);
        writer.AddNoteOn(1, 240, 1, 67, 100, 240);
        Assert.True(writer.WriteToFile(song));

        var (exit, _, error) = TestFiles.Run("fluidsynth", "-ni", "-F", wav, "-R", "0", "-C", "0", "-r", "48000", TestFiles.PianoSoundFont, song);

        Assert.True(exit == 0, error);
        Assert.DoesNotContain("error", error, StringComparison.OrdinalIgnoreCase);
        var bytes = File.ReadAllBytes(wav);
        // Skips the 44-byte WAV header; 16-bit samples follow, left and right interleaved, so the
        // count covers both channels.
        var samples = bytes.AsSpan(44);
        var loud = 0;
        for (var i = 0; i + 1 < samples.Length; i += 2)
        {
            if (Math.Abs(BitConverter.ToInt16(samples.Slice(i, 2))) > 1000)
            {
                loud++;
            }
        }
        Assert.True(loud > 1000, $"fluidsynth rendered {loud} loud samples");
    }
}
