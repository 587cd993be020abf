/*
 * Steps a host with an empty scene and compares the audio frames rendered so far with elapsed time
 * times sample rate, rounded. The comparison is on the running total, so a rounding loss in each
 * step would add up and show.
 */
using Pelloria.Engine.Hosting;

namespace Pelloria.Engine.Tests.Hosting;

/// <summary>Each headless frame renders its share of sound, and the fractions left over carry into the next.</summary>
public sealed class HeadlessStepAudioTests
{
    private static HeadlessHost EmptyHost(int rate) =>
        new(new HostOptions { StartScene = "Empty", SampleRate = rate }, world => world.Scenes.Register("Empty", _ => { }));

    /// <summary>
    /// At 48000 Hz a step of 1/144 s is 333.33 frames, so the totals run 333, 667, 1000 and single
    /// steps render 333, 334, 333.
    /// </summary>
    [Theory]
    [InlineData(48000, 1 / 60f, 60, 800)]
    [InlineData(44100, 1 / 60f, 600, 735)]
    [InlineData(48000, 1 / 144f, 1440, 333)]
    [InlineData(44100, 0.1f, 50, 4410)]
    public void The_frames_of_every_step_add_up_to_the_rounded_total(int rate, float frame, int steps, int typical)
    {
        using var host = EmptyHost(rate);
        var sizes = new HashSet<long>();
        var seconds = 0d;

        for (var i = 0; i < steps; i++)
        {
            var before = host.Audio.FramesRendered;
            host.Step(frame);
            seconds += frame;
            sizes.Add(host.Audio.FramesRendered - before);
            Assert.Equal((long)Math.Round(seconds * rate), host.Audio.FramesRendered);
        }

        // Steps that differ by a frame are fine as long as the usual size occurs.
        Assert.Contains(typical, sizes);
    }

    [Fact]
    public void Uneven_frames_carry_their_fractions()
    {
        using var host = EmptyHost(48000);
        var rng = new Random(7);
        var seconds = 0d;
        for (var i = 0; i < 1000; i++)
        {
            var frame = (float)(rng.NextDouble() * 0.05);
            seconds += frame;
            host.Step(frame);
        }

        Assert.Equal((long)Math.Round(seconds * 48000), host.Audio.FramesRendered);
    }
}
