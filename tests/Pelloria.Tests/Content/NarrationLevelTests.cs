/*
 * Decodes each of the 24 narration clips and holds its loudness and its peak between samples to
 * fixed ranges. IntegratedLoudness brings the samples to 48 kHz, filters them through two Biquad
 * stages and averages the power of the blocks that pass two gates; Upsample serves both that rate
 * change and the peak reading. The sine theory checks the meter itself. InterfaceSoundTests calls
 * IntegratedLoudness too, so a change to it moves both verdicts.
 */
namespace Pelloria.Tests.Content;

/// <summary>
/// Every page is heard at the same level, the one the interface sounds are made to: integrated loudness
/// about -18 LUFS (ITU-R BS.1770 K-weighting and gating) and a true peak, between the samples too, of at
/// most -1 dBTP, measured on the decoded clips as the app plays them.
/// </summary>
public sealed class NarrationLevelTests
{
    public static TheoryData<int> Pages()
    {
        var data = new TheoryData<int>();
        for (var page = 1; page <= 24; page++)
        {
            data.Add(page);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Page_is_levelled_to_the_book_and_never_peaks_near_full_scale(int page)
    {
        using var reader = new NVorbis.VorbisReader(Path.Combine(StoryAssets.Root, "assets", "VO", $"Page{page}.ogg"));
        var samples = new float[reader.TotalSamples * reader.Channels];
        var read = reader.ReadSamples(samples, 0, samples.Length);
        // ReadSamples may return fewer samples than the buffer holds; the slice keeps the unfilled
        // zeros out. The meter takes the span as a single channel.
        var clip = samples.AsSpan(0, read);

        var lufs = IntegratedLoudness(clip, reader.SampleRate);
        var truePeak = 20 * Math.Log10(Upsample(clip, 4).Max(Math.Abs));

        Assert.InRange(lufs, -19.0, -17.0);
        Assert.True(truePeak <= -1.0, $"page {page} peaks at {truePeak:F2} dBTP");
    }

    [Theory]
    [InlineData(48000)]
    [InlineData(24000)]
    public void Meter_reads_a_full_scale_1_kHz_sine_at_its_known_loudness(int rate)
    {
        // BS.1770: a 0 dBFS 997 Hz sine in one channel reads -3.01 LUFS.
        var sine = new float[rate * 3];
        for (var i = 0; i < sine.Length; i++)
        {
            sine[i] = (float)Math.Sin(2 * Math.PI * 997 * i / rate);
        }

        Assert.InRange(IntegratedLoudness(sine, rate), -3.11, -2.91);
        Assert.InRange(Upsample(sine, 4).Max(Math.Abs), 0.99, 1.01);
    }

    // The K-weighting filters are specified at 48 kHz; a clip at half that rate is read at 48 kHz.
    internal static double IntegratedLoudness(ReadOnlySpan<float> clip, int rate)
    {
        // The division is between whole numbers, so the rate must divide 48000: 24000 gives a
        // factor of 2.
        var x = rate == 48000 ? clip.ToArray().Select(v => (double)v).ToArray() : Upsample(clip, 48000 / rate);
        rate = 48000;
        var weighted = new double[x.Length];
        var shelf = Biquad.HighShelf(rate, 1500, 4.0, 1 / Math.Sqrt(2));
        var highPass = Biquad.HighPass(rate, 38, 0.5);
        for (var i = 0; i < x.Length; i++)
        {
            weighted[i] = highPass.Next(shelf.Next(x[i]));
        }

        // Blocks of 19200 samples start 4800 apart, so a 3 s clip gives 27. A clip under 0.4 s
        // gives none, and Average then throws.
        int block = (int)(0.4 * rate), hop = block / 4;
        var powers = new List<double>();
        for (var start = 0; start + block <= weighted.Length; start += hop)
        {
            double sum = 0;
            for (var i = start; i < start + block; i++)
            {
                sum += weighted[i] * weighted[i];
            }
            powers.Add(sum / block);
        }
        // The offset cancels the K-weighting's gain near 1 kHz, so a full-scale sine, mean power
        // 0.5, reads about -3.01.
        static double Loudness(double power) => -0.691 + (10 * Math.Log10(power));
        var audible = powers.Where(p => Loudness(p) > -70).ToList();
        // Powers are averaged, not decibels. If the audible blocks average -18, those at or below
        // -28 drop out, so pauses do not pull the result down.
        var relativeGate = Loudness(audible.Average()) - 10;
        return Loudness(audible.Where(p => Loudness(p) > relativeGate).Average());
    }

    // Oversampled with a windowed sinc; four times over, it is what a true-peak meter reads between the samples.
    private static double[] Upsample(ReadOnlySpan<float> x, int factor)
    {
        const int Half = 16;
        var output = new double[x.Length * factor];
        for (var n = 0; n < x.Length; n++)
        {
            output[n * factor] = x[n];
            for (var phase = 1; phase < factor; phase++)
            {
                double t = n + (phase / (double)factor), sum = 0;
                // Phase 0 was copied above, so d is never 0, which the division needs. The 32
                // neighbours keep d within 16 either way, inside the window; those beyond the
                // clip's ends count as silence.
                for (var k = Math.Max(0, n - Half + 1); k <= Math.Min(x.Length - 1, n + Half); k++)
                {
                    var d = t - k;
                    var window = 0.5 + (0.5 * Math.Cos(Math.PI * d / Half));
                    sum += x[k] * Math.Sin(Math.PI * d) / (Math.PI * d) * window;
                }
                output[(n * factor) + phase] = sum;
            }
        }
        return output;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        /// <summary>
        /// The last two inputs and outputs carry over between calls, so each signal needs its own
        /// instance, fed in order.
        /// </summary>
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            var y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }

        public static Biquad HighShelf(int rate, double f0, double gainDb, double q)
        {
            // a is the square root of the linear gain: 4 dB gives about 1.259, and the shelf's top
            // is raised by its square, about 1.585.
            double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * f0 / rate, cos = Math.Cos(w);
            double alpha = Math.Sin(w) / (2 * q), root = 2 * Math.Sqrt(a) * alpha;
            var a0 = (a + 1) - ((a - 1) * cos) + root;
            return new Biquad(
                a * ((a + 1) + ((a - 1) * cos) + root) / a0,
                -2 * a * ((a - 1) + ((a + 1) * cos)) / a0,
                a * ((a + 1) + ((a - 1) * cos) - root) / a0,
                2 * ((a - 1) - ((a + 1) * cos)) / a0,
                ((a + 1) - ((a - 1) * cos) - root) / a0);
        }

        public static Biquad HighPass(int rate, double f0, double q)
        {
            double w = 2 * Math.PI * f0 / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            // The first three coefficients sum to 0, which removes a constant offset. Next assumes
            // a leading output coefficient of 1, hence the division by a0.
            return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }
    }
}
