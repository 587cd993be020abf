using System.Buffers.Binary;

namespace Pelloria.Midi.Tests;

public sealed class SongWaveWriterTests
{
    /// <summary>Samples that test the conversion's edges: halves between two steps, full scale and past it, and what is not a number.</summary>
    public static TheoryData<string, float[]> Edges => new()
    {
        { "halves round to the even step", [.. Enumerable.Range(-40, 80).Select(k => (k + 0.5f) / short.MaxValue)] },
        { "full scale and past it clamp", [1f, -1f, 1.5f, -1.5f, 40f, -40f, float.PositiveInfinity, float.NegativeInfinity, 0.99999f, -0.99999f] },
        { "a sample that is not a number is silence, its neighbours kept", [.. Enumerable.Range(0, 37).Select(k => k == 20 ? float.NaN : k / 40f)] },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Samples_become_16_bit_steps_as_one_at_a_time_rounds_and_clamps_them(string what, float[] edge)
    {
        // Random sound around the edge cases, at lengths that leave a few samples past whole vectors.
        var random = new Random(11);
        foreach (var length in new[] { 3, 16, 33, 1024 })
        {
            var samples = new float[length];
            for (var i = 0; i < length; i++)
            {
                samples[i] = (float)((random.NextDouble() * 2.2) - 1.1);
            }
            edge.AsSpan(0, Math.Min(edge.Length, length)).CopyTo(samples.AsSpan(length - Math.Min(edge.Length, length)));
            var bytes = new byte[length * 2];

            SongWaveWriter.ToPcm16(samples, bytes);

            for (var i = 0; i < length; i++)
            {
                var expected = float.IsNaN(samples[i]) ? (short)0 : (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
                Assert.True(expected == BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)), $"{what}: sample {i} of {length} ({samples[i]:R}) should be {expected}");
            }
        }
    }
}
