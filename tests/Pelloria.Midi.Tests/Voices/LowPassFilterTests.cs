using Pelloria.Midi.Voices;

namespace Pelloria.Midi.Tests.Voices;

public sealed class LowPassFilterTests
{
    private const int Rate = 48000;
    private const int Step = 128;

    /// <summary>Cutoff (Hz) and resonance (dB) of four voices filtered side by side.</summary>
    public static TheoryData<double[], double[]> FourVoices => new()
    {
        { [400, 2500, 9000, 15000], [0, 0, 0, 0] },
        { [120, 120, 120, 120], [12, 0, 6, 24] },
        { [21000, 800, 5000, 30], [3, 9, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(FourVoices))]
    public void Four_voices_filtered_side_by_side_come_out_as_each_filtered_alone_to_the_bit(double[] cutoffsHz, double[] resonancesDb)
    {
        var random = new Random(7);
        var together = new LowPassFilter[4];
        var alone = new LowPassFilter[4];
        for (var v = 0; v < 4; v++)
        {
            (together[v], alone[v]) = (new LowPassFilter(), new LowPassFilter());
        }
        // Several steps, the cutoff moving between them as a voice's modulation envelope moves it, so the
        // state each filter carries from step to step is checked too.
        for (var step = 0; step < 6; step++)
        {
            var input = new float[4][];
            var expected = new float[4][];
            for (var v = 0; v < 4; v++)
            {
                var cutoff = cutoffsHz[v] * (1 + (0.1 * step));
                together[v].Set(cutoff, resonancesDb[v], Rate);
                alone[v].Set(cutoff, resonancesDb[v], Rate);
                input[v] = [.. Enumerable.Range(0, Step).Select(_ => (float)((random.NextDouble() * 2) - 1))];
                expected[v] = [.. input[v]];
                alone[v].Process(expected[v]);
            }

            LowPassFilter.ProcessFour(together[0], input[0], together[1], input[1], together[2], input[2], together[3], input[3]);

            for (var v = 0; v < 4; v++)
            {
                Assert.Equal(expected[v].Select(BitConverter.SingleToInt32Bits), input[v].Select(BitConverter.SingleToInt32Bits));
            }
        }
    }
}
