/*
 * Checks the piano cut out of the full SoundFont in three ways: rendered against its source
 * through MeltySynth, evened again and compared with the shipped bytes, and played by fluidsynth
 * from a song written here. ExtractPiano feeds the first two, which need the full SoundFont on
 * disk; the third needs the fluidsynth program and plays the shipped piano.
 */
using MeltySynth;
using Pelloria.Tools.SoundFontExtract;

namespace Pelloria.Midi.Tests;

public sealed class PianoSoundFontTests
{
    /// <summary>
    /// Holds the key for the first 24000 of 48000 frames and lets it go for the rest, so sustain
    /// and release are both compared. The result is the whole left channel followed by the whole
    /// right, not interleaved.
    /// </summary>
    private static float[] Render(SoundFont soundFont, int key, int velocity)
    {
        var synth = new Synthesizer(soundFont, new SynthesizerSettings(48000) { EnableReverbAndChorus = false });
        var left = new float[48000];
        var right = new float[48000];
        synth.NoteOn(0, key, velocity);
        synth.Render(left.AsSpan(0, 24000), right.AsSpan(0, 24000));
        synth.NoteOff(0, key);
        synth.Render(left.AsSpan(24000), right.AsSpan(24000));
        return [.. left, .. right];
    }

    private static SoundFontData ExtractPiano() =>
        PresetExtractor.Extract(SoundFontReader.Read(File.ReadAllBytes(TestFiles.FullSoundFont)), 0, 0);

    [RequiresFact(file: TestFiles.FullSoundFont)]
    public void Extracted_piano_renders_exactly_as_the_piano_of_the_full_soundfont()
    {
        var extracted = new SoundFont(new MemoryStream(SoundFontWriter.Write(ExtractPiano())));
        var full = new SoundFont(TestFiles.FullSoundFont);
        foreach (var (key, velocity) in new[] { (21, 100), (60, 100), (60, 30), (84, 127), (108, 80) })
        {
            var fromExtracted = Render(extracted, key, velocity);
            var fromFull = Render(full, key, velocity);

            // Two silent renders would be equal too, so sound is asserted before equality.
            Assert.True(fromExtracted.Max(Math.Abs) > 0.001f, $"key {key} is silent");
            Assert.True(fromFull.SequenceEqual(fromExtracted), $"key {key} velocity {velocity} differs");
        }
    }

    // The shipped piano is the extracted one with its keys evened and tuned, made again here byte for byte.
    [RequiresFact(file: TestFiles.FullSoundFont)]
    public void The_shipped_piano_is_the_extracted_piano_with_its_keys_evened()
    {
        var piano = ExtractPiano();
        // Run evens the piano object itself, and that same object is written below, so this must
        // come before the write.
        var quieterDb = PianoEvening.Run(piano).QuieterDb;

        Assert.True(File.ReadAllBytes(TestFiles.PianoSoundFont).AsSpan().SequenceEqual(SoundFontWriter.Write(piano)), "Piano.sf2 is not what the tool makes");
        // A loss in dB becomes the gain that makes up for it: 6 dB quieter would give 10^(6/20),
        // about 2.
        Assert.Equal(SynthEngine.EvenedPianoGain, (float)Math.Pow(10, quieterDb / 20), 1e-4);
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
        var samples = bytes.AsSpan(44);
        var loud = 0;
        // Steps by two bytes over 16-bit samples of whatever channels the file has, so the count
        // is of samples, not frames.
        for (var i = 0; i + 1 < samples.Length; i += 2)
        {
            // fluidsynth plays quietly (a gain of 0.2): middle C at velocity 100 peaks near 330 of 32 767.
            if (Math.Abs(BitConverter.ToInt16(samples.Slice(i, 2))) > 150)
            {
                loud++;
            }
        }
        Assert.True(loud > 1000, $"fluidsynth rendered {loud} loud samples");
    }
}
