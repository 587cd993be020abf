/*
 * Calls ToneGenerator's audio callback directly and checks the samples it writes, without a
 * running audio device. Clip builds the input, Generator sets the sample rate by hand, and Render
 * passes a buffer prefilled with a marker value, so frames that the generator did not write can be
 * told from silent ones. With a clip of ones at volume 1 the output is the envelope itself. The
 * envelope's times are compared with a phase that runs from 0 to 1 over the whole note, not with
 * seconds, and most expected frame numbers follow from that.
 */
using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Tests.AudioServices;

public sealed class ToneGeneratorTests
{
    /// <summary>
    /// Lies outside the 0 to 1 range of the notes played here, so it can't be mistaken for output.
    /// </summary>
    private const float Untouched = -9f;

    /// <summary>
    /// The function receives the index into the interleaved data, which equals the frame number
    /// only for a mono clip; without it each sample is 1.
    /// </summary>
    private static AudioClip Clip(int frames, int channels = 1, Func<int, float>? value = null)
    {
        var clip = AudioClip.Create("tone", frames, channels, 48000);
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = value?.Invoke(i) ?? 1f;
        }
        clip.SetData(data, 0);
        return clip;
    }

    private static ToneGenerator Generator(float sampleRate = 48000f) => new() { sampleRate = sampleRate };

    /// <summary>Mono output of a note of ones at volume 1: each value is the envelope's amplitude.</summary>
    private static float[] Render(ToneGenerator tone, int frames, int channels = 1)
    {
        var data = new float[frames * channels];
        Array.Fill(data, Untouched);
        tone.OnAudioFilterRead(data, channels);
        return data;
    }

    /// <summary>
    /// Gives the index of the first untouched sample, or the full length when the whole buffer was
    /// written. It counts frames only in mono output.
    /// </summary>
    private static int WrittenFrames(float[] mono) => Array.FindIndex(mono, v => v == Untouched) is var i and >= 0 ? i : mono.Length;

    [Fact]
    public void Half_second_note_lasts_34080_frames_with_the_envelope_on_the_phase_scale()
    {
        var tone = Generator();
        tone.PlayNote(Clip(48000), 1f, 0.5f);

        Assert.Equal(0.71f, tone.totalDuration, 5);
        // 0.71 s at 48000 samples a second is 34080 frames, which the 48000-frame clip can supply.
        Assert.Equal(34080, tone.samplesToProcess);
        Assert.Equal(1f / 34080, tone.envelopeIncrement);

        var a = Render(tone, 40000);
        // The phase is a 32-bit sum of 1/34080 steps: the note ends within a few frames of 34080.
        Assert.InRange(WrittenFrames(a), 34040, 34120);
        Assert.False(tone.isPlaying);
        Assert.Equal(0f, a[0]);
        // The attack ends at phase 0.01, frame 341, so frame 170 is halfway up. The decay then
        // reaches 0.7 at phase 0.11, about frame 3749.
        Assert.InRange(a[170], 0.45f, 0.55f);
        Assert.InRange(a[341], 0.99f, 1f);
        Assert.Equal(0.7f, a[3760], 3);
        Assert.Equal(0.7f, a[20700], 3);
        // Release from phase 0.61 (frame 20789) to 0.71 (frame 24197), silent after it.
        Assert.Equal(0.35f, a[22493], 2);
        Assert.Equal(0f, a[24300]);
        Assert.Equal(0f, a[34000]);
    }

    [Fact]
    public void One_second_note_ends_at_sustain_level_because_phase_1_comes_before_the_release()
    {
        var tone = Generator();
        // The sustain would end at phase 0.11 + 1 = 1.11, but the note stops at phase 1, after
        // 1.21 × 48000 = 58080 frames. The clip is longer than that, so it doesn't cut the note
        // short.
        tone.PlayNote(Clip(96000), 1f, 1f);

        Assert.Equal(1.21f, tone.totalDuration, 5);
        var a = Render(tone, 60000);
        var last = WrittenFrames(a) - 1;
        // The phase is a 32-bit sum of 1/58080 steps, so it reaches 1 a few frames early.
        Assert.InRange(last + 1, 58000, 58080);
        Assert.Equal(0.7f, a[last], 4);
    }

    [Fact]
    public void Short_clip_bounds_the_note_and_stretches_the_envelope_over_its_frames()
    {
        var tone = Generator();
        tone.PlayNote(Clip(9600), 1f, 0.5f);

        // The clip has fewer frames than the 34080 the note asks for, so it sets the length and
        // the phase step becomes 1/9600. The attack now ends at frame 96, and the release is half
        // done at 0.66 × 9600 = 6336.
        Assert.Equal(9600, tone.samplesToProcess);
        var a = Render(tone, 12000);
        Assert.Equal(9600, WrittenFrames(a));
        Assert.InRange(a[96], 0.99f, 1f);
        Assert.Equal(0.7f, a[1060], 3);
        Assert.Equal(0.35f, a[6336], 2);
        Assert.Equal(0f, a[6900]);
    }

    [Fact]
    public void Stereo_frame_carries_the_same_clip_value_on_both_channels()
    {
        var tone = Generator();
        // Integer division makes a staircase that rises by 0.01 every 100 frames, so frame 5050
        // reads 0.5. A position that advanced once per channel would read index 10100 there, which
        // is 1.01.
        tone.PlayNote(Clip(48000, 1, i => (i / 100) / 100f), 1f, 0.5f);

        var data = Render(tone, 6000, channels: 2);
        for (var f = 0; f < 6000; f++)
        {
            Assert.Equal(data[2 * f], data[(2 * f) + 1]);
        }
        // Frame f reads clip value f (one value per output frame, no rate conversion).
        Assert.Equal(0.7f * 0.5f, data[2 * 5050], 4);
    }

    [Fact]
    public void Note_before_start_up_is_silent_and_ends_at_once()
    {
        var tone = Generator(sampleRate: 0f);
        tone.PlayNote(Clip(48000), 1f, 0.5f);

        // A rate of 0 gives a note of no samples. One frame is still written, at the envelope's
        // zero start, and the rest of the buffer stays untouched.
        Assert.Equal(0, tone.samplesToProcess);
        var a = Render(tone, 8);
        Assert.Equal(0f, a[0]);
        Assert.Equal(Untouched, a[1]);
        Assert.False(tone.isPlaying);
    }

    [Fact]
    public void Clip_without_samples_ends_the_note_at_the_first_buffer_without_sound()
    {
        var tone = Generator();
        tone.PlayNote(AudioClip.Create("empty", 0, 1, 48000), 1f, 0.5f);

        var a = Render(tone, 8);
        // The buffer in which the note ends is left as it was; only the next one, with nothing
        // playing, is filled with zeros.
        Assert.All(a, v => Assert.Equal(Untouched, v));
        Assert.False(tone.isPlaying);
        Assert.All(Render(tone, 8), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Silent_generator_zeroes_every_buffer()
    {
        var tone = Generator();
        Assert.All(Render(tone, 64, 2), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void New_note_cuts_the_sounding_one_off_and_restarts_the_envelope()
    {
        var tone = Generator();
        tone.PlayNote(Clip(48000), 1f, 0.5f);
        Render(tone, 5000);

        tone.PlayNote(Clip(48000, 1, _ => 0.5f), 0.5f, 0.5f);
        var a = Render(tone, 400);
        // The first note stood at its sustain level of 0.7, so the 0 shows that the envelope
        // started over. Its peak is then clip 0.5 × volume 0.5 = 0.25.
        Assert.Equal(0f, a[0]);
        Assert.InRange(a[341], 0.24f, 0.25f);
    }

    [Fact]
    public void Note_without_a_clip_is_refused_with_a_warning_and_the_sounding_note_goes_on()
    {
        // The generator is not part of this scene; the host is here so that the warning can be
        // read from its log.
        using var host = SceneHost.Build(_ => { });
        var tone = Generator();
        tone.PlayNote(Clip(48000), 1f, 0.5f);
        host.Do(() => tone.PlayNote(null!, 1f, 0.5f));

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("without a clip", StringComparison.Ordinal));
        Assert.Equal(34080, tone.samplesToProcess);
        Assert.InRange(Render(tone, 400)[341], 0.99f, 1f);
    }
}
