/*
 * Checks how a clip stores samples through `Create`, `SetData` and `GetData`. Lengths and offsets
 * count frames, while the arrays hold one value per channel for each frame.
 */
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void A_created_clip_is_silent_and_knows_its_length()
    {
        var clip = AudioClip.Create("c", 24000, 2, 48000);

        // 24000 frames at 48000 Hz last 0.5 s; the two channels double the values to 48000, not
        // the length.
        Assert.Equal((24000, 2, 48000, 0.5f), (clip.Samples, clip.Channels, clip.Frequency, clip.Length));
        var data = new float[48000];
        Assert.True(clip.GetData(data, 0));
        Assert.All(data, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Data_set_at_a_frame_offset_reads_back_there_and_nothing_runs_past_the_end()
    {
        var clip = AudioClip.Create("c", 4, 2, 8000);

        // Frame 2 is index 4 of 8, so 1 to 4 fit, 5 and 6 are dropped, and the call still returns
        // true.
        Assert.True(clip.SetData([1, 2, 3, 4, 5, 6], 2));
        var all = new float[10];
        Assert.True(clip.GetData(all, 0));
        Assert.Equal([0, 0, 0, 0, 1, 2, 3, 4, 0, 0], all);
        // The nines show that `GetData` writes zeros past the clip's end instead of leaving old
        // values.
        var tail = new float[4] { 9, 9, 9, 9 };
        Assert.True(clip.GetData(tail, 3));
        Assert.Equal([3, 4, 0, 0], tail);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void An_offset_outside_the_clip_is_refused_with_a_warning(int offset)
    {
        var clip = AudioClip.Create("c", 4, 1, 8000);

        Assert.False(clip.GetData(new float[2], offset));
        Assert.False(clip.SetData(new float[2], offset));
        Assert.Equal(2, _log.Warnings.Count);
    }
}
