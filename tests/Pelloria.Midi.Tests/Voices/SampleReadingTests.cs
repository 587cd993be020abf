using Pelloria.Midi.Voices;

namespace Pelloria.Midi.Tests.Voices;

public sealed class SampleReadingTests
{
    /// <summary>Pitches (the step through the sample per frame) at and around the point where eight frames stop fitting in sixteen samples.</summary>
    [Theory]
    [InlineData(0.25)]
    [InlineData(0.9999)]
    [InlineData(1.0)]
    [InlineData(1.0594630943592953)]
    [InlineData(1.5)]
    [InlineData(1.857)]
    [InlineData(1.858)]
    [InlineData(3.3)]
    public void A_run_of_frames_reads_the_sample_as_one_frame_at_a_time_does_to_the_bit(double step)
    {
        var random = new Random(3);
        var wave = new float[700];
        for (var i = 0; i < wave.Length; i++)
        {
            wave[i] = (float)((random.NextDouble() * 2) - 1);
        }
        // Runs that start between samples, are not whole groups of eight, and end a few samples before the wave does.
        foreach (var (position, frames) in new[] { (0.0, 128), (17.123456789, 128), (3.75, 13), (wave.Length - 2 - (40 * step), 40) })
        {
            var output = new float[frames];

            PianoVoice.ReadRun(wave, output, position, step);

            var expected = OneFrameAtATime(wave, frames, position, step);
            Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), output.Select(BitConverter.SingleToInt32Bits));
        }
    }

    // The reading of one frame: linear between a sample and the next, the place in 32.32 fixed point.
    private static float[] OneFrameAtATime(float[] wave, int frames, double position, double step)
    {
        var start = (int)position;
        var phase = (long)((position - start) * 4294967296.0);
        var increment = (long)(step * 4294967296.0);
        var output = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var at = phase + (i * increment);
            var index = start + (int)(at >> 32);
            var fraction = (uint)at * (1f / 4294967296f);
            output[i] = wave[index] + (fraction * (wave[index + 1] - wave[index]));
        }
        return output;
    }
}
