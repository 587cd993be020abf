/*
 * Checks a voice's transport (play, pause, stop, position, loop), its one-shots and its filter by
 * rendering blocks of known length and reading the samples back. The voice comes from a mixer at
 * 48000 Hz, and time passes only as frames are rendered, so 4800 frames are 0.1 s without any
 * waiting. Output is interleaved stereo: frame n starts at index 2n. xUnit builds a new instance
 * for every test case, so voice, mixer and captured log are not shared between cases.
 */
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class AudioVoiceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture exists by the time the
    /// voice is created.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly AudioMixer _mixer = new(48000);
    private readonly AudioVoice _voice;

    public AudioVoiceTests() => _voice = _mixer.CreateVoice();

    public void Dispose() => _log.Dispose();

    [Theory]
    [InlineData(48000, 4800, 0.1)]
    [InlineData(44100, 4800, 0.1)]
    [InlineData(22050, 48000, 1.0)]
    [InlineData(48000, 1, 1 / 48000.0)]
    public void The_position_is_the_end_of_what_was_rendered_whatever_the_clip_rate(int clipRate, int frames, double seconds)
    {
        // Two seconds of clip at its own rate, longer than the longest render here (48000 frames,
        // 1 s), so the clip can't end and reset the position.
        _voice.Clip = MixerTestKit.Constant(0.1f, clipRate * 2, rate: clipRate);
        _voice.Play();
        Assert.Equal(0f, _voice.Time);

        _mixer.Render(frames);

        Assert.Equal(seconds, _voice.Time, 6);
        Assert.True(_voice.IsPlaying);
    }

    [Theory]
    [InlineData(nameof(AudioVoice.Play))]
    [InlineData(nameof(AudioVoice.UnPause))]
    public void Pause_holds_the_position_and_silence_and_resuming_goes_on_from_there(string resume)
    {
        // The ramp rises by 1/48000 a frame, so a sample's value tells which frame was played.
        _voice.Clip = MixerTestKit.Ramp(48000, 48000);
        _voice.Play();
        _mixer.Render(4800);

        _voice.Pause();
        var paused = _mixer.Render(4800);
        Assert.Equal(0.1f, _voice.Time, 6);
        Assert.False(_voice.IsPlaying);
        Assert.True(_voice.IsPaused);
        Assert.All(paused, v => Assert.Equal(0f, v));

        if (resume == nameof(AudioVoice.Play))
        {
            _voice.Play();
        }
        else
        {
            _voice.UnPause();
        }
        var resumed = _mixer.Render(4800);

        Assert.True(_voice.IsPlaying);
        Assert.Equal(0.2f, _voice.Time, 6);
        // Frame 4800 has the value 0.1: the first sample after resuming is the next one due, so
        // the silent block in between used up none of the clip.
        Assert.Equal(4800f / 48000, resumed[0], 6);
    }

    [Fact]
    public void Play_while_playing_starts_again_and_Stop_goes_back_to_zero()
    {
        _voice.Clip = MixerTestKit.Ramp(48000, 48000);
        _voice.Play();
        _mixer.Render(4800);

        _voice.Play();
        Assert.Equal(0f, _voice.Time);
        var again = _mixer.Render(480);
        Assert.Equal(0f, again[0]);
        // 480 frames from zero give 0.01 s; had the second Play gone on from the old position,
        // this would be 0.11.
        Assert.Equal(0.01f, _voice.Time, 6);

        _voice.Stop();
        Assert.Equal(0f, _voice.Time);
        Assert.All(_mixer.Render(256), v => Assert.Equal(0f, v));
        Assert.False(_voice.IsPlaying);
    }

    [Fact]
    public void A_position_set_while_stopped_is_where_Play_starts_and_a_new_clip_starts_at_zero()
    {
        _voice.Clip = MixerTestKit.Ramp(48000, 48000);
        _voice.Time = 0.5f;
        Assert.Equal(0.5f, _voice.Time);
        _voice.Play();
        Assert.Equal(0.5f, _mixer.Render(1)[0], 6);

        _voice.Pause();
        // Assigned while paused at a position past 0.5 s, so both the paused state and the old
        // position have to be cleared by the assignment.
        _voice.Clip = MixerTestKit.Ramp(48000, 48000);

        Assert.False(_voice.IsPaused);
        Assert.Equal(0f, _voice.Time);
        _voice.Play();
        Assert.Equal(0f, _mixer.Render(1)[0]);
    }

    [Fact]
    public void A_clip_that_ends_stops_the_voice_and_reports_once()
    {
        var finished = 0;
        _voice.Finished += _ => finished++;
        _voice.Clip = MixerTestKit.Constant(0.5f, 1000);
        _voice.Play();

        var output = _mixer.Render(1024);
        _mixer.Update();
        // The second round of Render and Update would show a repeated report, which a single round
        // could not.
        _mixer.Render(1024);
        _mixer.Update();

        // The clip's 1000 frames fill indexes 0 to 1999; index 2000 is the first sample after the
        // end.
        Assert.Equal(0.5f, output[1999]);
        Assert.Equal(0f, output[2000]);
        Assert.False(_voice.IsPlaying);
        Assert.Equal(0f, _voice.Time);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_looping_clip_wraps_its_position()
    {
        _voice.Clip = MixerTestKit.Ramp(1000, 48000);
        _voice.Loop = true;
        _voice.Play();

        var output = _mixer.Render(2500);

        Assert.True(_voice.IsPlaying);
        // 2500 frames are two whole passes of 1000 and 500 frames of the third.
        Assert.Equal(500 / 48000f, _voice.Time, 6);
        Assert.Equal(output[2 * 10], output[2 * 1010]);
    }

    [Fact]
    public void A_clip_at_half_the_output_rate_is_interpolated_between_its_frames()
    {
        _voice.Clip = MixerTestKit.Ramp(100, 24000);
        _voice.Play();

        var output = _mixer.Render(4);

        // Clip frames step by 0.01 and last two output frames, so the odd output frames fall
        // halfway: 0.005 and 0.015. The even indexes pick the first channel.
        Assert.Equal([0f, 0.005f, 0.01f, 0.015f], [output[0], output[2], output[4], output[6]]);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_under_the_voice_volume_without_moving_its_position()
    {
        _voice.Clip = MixerTestKit.Constant(0.2f, 48000);
        _voice.Volume = 0.5f;
        _voice.Play();
        _mixer.Render(480);

        _voice.PlayOneShot(MixerTestKit.Constant(0.4f, 100), 0.5f);
        var output = _mixer.Render(480);

        // The clip gives 0.2 × 0.5 = 0.1; the one-shot is scaled by its own volume and the
        // voice's, 0.4 × 0.5 × 0.5 = 0.1.
        Assert.Equal(0.1f + 0.1f, output[0], 6);
        // Index 200 is frame 100, the first after the one-shot's 100 frames, so the clip sounds
        // alone again.
        Assert.Equal(0.1f, output[200], 6);
        // Both renders of 480 frames make 960, or 0.02 s; the one-shot adds nothing.
        Assert.Equal(0.02f, _voice.Time, 6);
    }

    [Fact]
    public void A_one_shot_sounds_on_a_stopped_voice_without_making_it_play_and_Stop_cuts_it()
    {
        _voice.PlayOneShot(MixerTestKit.Constant(0.4f, 48000));

        var first = _mixer.Render(256);
        Assert.Equal(0.4f, first[0]);
        Assert.False(_voice.IsPlaying);

        _voice.Stop();
        Assert.All(_mixer.Render(256), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(256, new[] { 256 })]
    [InlineData(3000, new[] { 1024, 1024, 952 })]
    public void The_filter_gets_each_block_as_stereo_after_the_volume_and_its_output_is_heard(int frames, int[] blocks)
    {
        var filter = new RecordingFilter(write: 0.3f);
        _voice.Clip = MixerTestKit.Constant(0.8f, 48000);
        _voice.Volume = 0.5f;
        _voice.Filter = filter;
        _voice.Play();

        var output = new float[frames * 2];
        _mixer.Render(output);

        // A call is recorded as sample count, channels and first sample. The filter sees 0.8 × 0.5
        // = 0.4, and 3000 frames arrive as 1024, 1024 and 952.
        Assert.Equal(blocks.Select(b => (b * 2, 2, 0.4f)), filter.Calls);
        // 0.3 rather than 0.15: the volume is not applied again to what the filter wrote.
        Assert.All(output, v => Assert.Equal(0.3f, v));
    }

    [Fact]
    public void A_voice_with_only_a_filter_sounds_while_playing_and_is_quiet_otherwise()
    {
        var filter = new RecordingFilter(write: 0.25f);
        _voice.Filter = filter;

        Assert.All(_mixer.Render(256), v => Assert.Equal(0f, v));
        _voice.Play();
        var playing = _mixer.Render(256);
        _voice.Pause();
        var paused = _mixer.Render(256);

        // Three blocks were rendered but only the playing one reached the filter, whose input was
        // silence for want of a clip.
        Assert.Single(filter.Calls);
        Assert.Equal(0f, filter.Calls[0].First);
        Assert.All(playing, v => Assert.Equal(0.25f, v));
        Assert.All(paused, v => Assert.Equal(0f, v));
        Assert.True(_voice.IsPaused);
    }

    [Fact]
    public void Bad_values_and_a_released_voice_are_refused_with_a_warning()
    {
        _voice.Volume = float.NaN;
        _voice.Time = 1f;
        _voice.PlayOneShot(null!);
        _voice.Dispose();
        _voice.Play();

        Assert.Equal(1f, _voice.Volume);
        // Four refusals: a NaN volume, a position without a clip, a null one-shot and Play after
        // Dispose. The volume keeps its earlier 1.
        Assert.Equal(4, _log.Warnings.Count);
        Assert.Equal(0, _mixer.VoiceCount);
    }
}
