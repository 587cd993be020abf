/*
 * Checks that the clock turns frame times into whole counts of audio frames without drifting. The
 * tests keep their own sum of seconds and compare the rounded total with the sum of what Advance
 * returned, so a fraction lost in any step would show up later.
 */
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class HeadlessAudioClockTests
{
    [Theory]
    [InlineData(48000, 1 / 60f, 60, 800)]
    [InlineData(44100, 1 / 60f, 600, 735)]
    [InlineData(48000, 1 / 144f, 1440, 333)]
    [InlineData(44100, 0.1f, 50, 4410)]
    public void The_frames_of_every_step_add_up_to_the_rounded_total(int rate, float frame, int steps, int typical)
    {
        var clock = new HeadlessAudioClock(rate);
        var total = 0L;
        var sizes = new HashSet<int>();
        var seconds = 0d;

        for (var i = 0; i < steps; i++)
        {
            var frames = clock.Advance(frame);
            total += frames;
            seconds += frame;
            sizes.Add(frames);
            // The running total is rounded, not each step. At 48000 and 1/144 s a step is worth
            // 333.33 frames, so the totals go 333, 667, 1000 and the steps 333, 334, 333.
            Assert.Equal((long)Math.Round(seconds * rate, MidpointRounding.AwayFromZero), total);
        }

        Assert.Contains(typical, sizes);
        Assert.Equal(total, clock.RenderedFrames);
    }

    [Fact]
    public void Uneven_frames_carry_their_fractions()
    {
        var clock = new HeadlessAudioClock(48000);
        // The fixed seed gives the same frame times on each run, from 0 up to 0.05 s or 2400
        // frames.
        var rng = new Random(7);
        var seconds = 0d;
        var total = 0L;
        for (var i = 0; i < 1000; i++)
        {
            var frame = (float)(rng.NextDouble() * 0.05);
            seconds += frame;
            total += clock.Advance(frame);
        }

        Assert.Equal((long)Math.Round(seconds * 48000, MidpointRounding.AwayFromZero), total);
    }

    [Theory]
    [InlineData(-0.1)]
    [InlineData(double.NaN)]
    public void A_bad_frame_time_renders_nothing_with_a_warning(double frame)
    {
        using var log = new LogCapture();
        var clock = new HeadlessAudioClock(48000);

        Assert.Equal(0, clock.Advance(frame));
        Assert.Single(log.Warnings);
        // A full 800 frames shows that the refused time left nothing behind; a NaN added to the
        // sum would have spoiled each later step.
        Assert.Equal(800, clock.Advance(1 / 60d));
    }
}
