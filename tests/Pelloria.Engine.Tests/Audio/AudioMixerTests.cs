/*
 * Plays voices and generators through a 48 kHz `AudioMixer` and compares the rendered samples with
 * values worked out by hand. Constant clips turn the expected output into a simple product of
 * level, volume and master gain. Rendering happens on the test's own thread, so results do not
 * depend on timing, and output is interleaved stereo, two values per frame. Warnings and errors
 * the mixer reports are read from the captured log.
 */
using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly AudioMixer _mixer = new(48000);

    public void Dispose() => _log.Dispose();

    [Fact]
    public void A_voice_at_half_volume_plays_half_its_clip_on_both_channels()
    {
        var voice = _mixer.CreateVoice();
        voice.Clip = MixerTestKit.Constant(0.8f, 48000);
        voice.Volume = 0.5f;
        voice.Play();

        var output = _mixer.Render(1000);

        Assert.All(output, v => Assert.Equal(0.4f, v, 6));
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        var clip = AudioClip.Create("lr", 100, 2, 48000);
        clip.SetData(Enumerable.Range(0, 200).Select(i => i % 2 == 0 ? 0.2f : -0.3f).ToArray(), 0);
        var voice = _mixer.CreateVoice();
        voice.Clip = clip;
        voice.Play();

        var output = _mixer.Render(100);

        // Indexes 10 and 11 are the left and right values of frame 5.
        Assert.Equal((0.2f, -0.3f), (output[10], output[11]));
    }

    /// <summary>
    /// Gain is 10^(dB/20), so −20 dB gives 0.1. By that formula −80 dB would leave 0.8 × 0.0001 =
    /// 0.00008, which rounds to 0.0001 at four places, so the expected 0 demands real silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void SceneVolume_in_decibels_sets_the_master_gain(float db, float gain)
    {
        var voice = _mixer.CreateVoice();
        voice.Clip = MixerTestKit.Constant(0.8f, 48000);
        voice.Play();

        Assert.True(_mixer.SetFloat(AudioMixer.SceneVolume, db));
        var output = _mixer.Render(1024);

        Assert.True(_mixer.GetFloat("SceneVolume", out var read));
        Assert.Equal(db, read);
        // The gain glides over the first few milliseconds; from then on it holds.
        Assert.All(output[1024..], v => Assert.Equal(0.8f * gain, v, 4));
        // The first sample may lie anywhere between the old gain of 1 and the new one, so a jump
        // past either end fails.
        Assert.InRange(output[0], Math.Min(0.8f, 0.8f * gain), Math.Max(0.8f, 0.8f * gain));
    }

    [Fact]
    public void Only_SceneVolume_is_exposed_and_NaN_is_refused()
    {
        Assert.False(_mixer.SetFloat("Music", -3f));
        Assert.False(_mixer.GetFloat("Music", out _));
        Assert.False(_mixer.SetFloat(AudioMixer.SceneVolume, float.NaN));
        Assert.True(_mixer.GetFloat(AudioMixer.SceneVolume, out var db));
        Assert.Equal(0f, db);
        // Three calls above are refused but only two warnings are expected, so one of the refusals
        // is silent.
        Assert.Equal(2, _log.Warnings.Count);
    }

    // Above the knee of 0.9: 0.9 + 0.1 × tanh((x − 0.9) / 0.1).
    [Theory]
    [InlineData(0.45f, 0.9f)]
    [InlineData(0.5f, 0.976159f)]
    [InlineData(-0.5f, -0.976159f)]
    [InlineData(2f, 1f)]
    public void A_mix_above_the_knee_bends_towards_full_scale_instead_of_clipping(float perVoice, float heard)
    {
        // Two voices of 0.5 sum to 1.0, and 0.9 + 0.1 × tanh(1) = 0.976159. Two of 0.45 land on
        // the knee and pass unchanged, and negative sums bend the same way.
        for (var i = 0; i < 2; i++)
        {
            var voice = _mixer.CreateVoice();
            voice.Clip = MixerTestKit.Constant(perVoice, 4800);
            voice.Play();
        }

        var output = _mixer.Render(256);

        Assert.All(output, v => Assert.Equal(heard, v, 5));
    }

    [Fact]
    public void A_generator_adds_into_the_mix_under_the_master_gain_until_removed()
    {
        var generator = new ConstantGenerator(0.3f);
        _mixer.AddGenerator(generator);
        _mixer.SetFloat(AudioMixer.SceneVolume, -6.0206f);

        var before = _mixer.Render(1024);
        Assert.True(_mixer.RemoveGenerator(generator));
        var after = _mixer.Render(256);

        // Only the last sample is compared, as the gain is still gliding at the start: 0.3 × 0.5 =
        // 0.15.
        Assert.Equal(0.15f, before[^1], 4);
        Assert.All(after, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_failing_filter_or_generator_is_taken_out_and_reported_once_while_the_rest_plays_on()
    {
        // The same object serves as filter and as generator, so it fails in two places and two
        // errors are expected.
        var broken = new ThrowingAudio();
        var voice = _mixer.CreateVoice();
        voice.Clip = MixerTestKit.Constant(0.25f, 48000);
        voice.Filter = broken;
        voice.Play();
        _mixer.AddGenerator(broken);

        _mixer.Render(512);
        _mixer.Update();
        var output = _mixer.Render(256);

        // The voice must still give its plain 0.25 once its filter is gone: losing the filter does
        // not silence the clip.
        Assert.All(output, v => Assert.Equal(0.25f, v));
        Assert.Null(voice.Filter);
        Assert.Equal(2, _log.Sink.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void More_commands_than_the_ring_holds_wait_and_arrive_in_order()
    {
        // The loop below makes 101 volume changes against a ring of 16, so most must wait. Ten
        // rounds of `Update` and `Render` have room for 160 commands.
        var mixer = new AudioMixer(48000, commandCapacity: 16);
        var voice = mixer.CreateVoice();
        voice.Clip = MixerTestKit.Constant(1f, 48000);
        voice.Play();
        for (var i = 0; i <= 100; i++)
        {
            voice.Volume = i / 100f * 0.5f;
        }

        for (var frame = 0; frame < 10; frame++)
        {
            mixer.Update();
            mixer.Render(16);
        }

        // 0.5 is the last volume set, so a dropped or overtaken final command would leave another
        // level.
        Assert.Equal(0.5f, mixer.Render(16)[^1], 6);
    }

    [Fact]
    public void Voices_beyond_the_first_table_all_play()
    {
        // The level is tiny so that 200 voices sum to 0.2, well below the knee at 0.9, and the mix
        // stays linear.
        var clip = MixerTestKit.Constant(0.001f, 48000);
        var voices = Enumerable.Range(0, 200).Select(_ => _mixer.CreateVoice()).ToList();
        foreach (var voice in voices)
        {
            voice.Clip = clip;
            voice.Play();
        }
        voices[0].Dispose();

        // One of 200 voices is disposed before the first render, leaving 199 × 0.001 = 0.199.
        Assert.Equal(0.199f, _mixer.Render(16)[0], 5);
        Assert.Equal(199, _mixer.VoiceCount);
    }
}
