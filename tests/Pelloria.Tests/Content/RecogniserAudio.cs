/*
 * Turns a Vorbis clip into the bytes the recogniser takes and runs the recogniser on them. Callers
 * pass a clip through Decode16k, write the result of Raw to a folder of their own, then call Run
 * there and read the output files it leaves.
 */
using System.Diagnostics;

namespace Pelloria.Tests.Content;

/// <summary>The narration's clips as the recogniser (pocketsphinx) reads them: 16 kHz, 16-bit, headerless.</summary>
internal static class RecogniserAudio
{
    public const string ModelFolder = "/usr/share/pocketsphinx/model/en-us";
    public const double Rate = 16000;

    public static float[] Decode16k(string path)
    {
        using var reader = new NVorbis.VorbisReader(path);
        var samples = new float[reader.TotalSamples * reader.Channels];
        var read = reader.ReadSamples(samples, 0, samples.Length);
        return Resample(samples.AsSpan(0, read), reader.SampleRate / Rate);
    }

    public static byte[] Raw(ReadOnlySpan<float> output)
    {
        var bytes = new byte[output.Length * 2];
        for (var n = 0; n < output.Length; n++)
        {
            // Clamped before the cast, which would otherwise wrap: 1.2 scales to 39320 and would
            // turn into -26216. The low byte is written first.
            var s = (short)Math.Clamp(Math.Round(output[n] * 32767), short.MinValue, short.MaxValue);
            bytes[2 * n] = (byte)s;
            bytes[(2 * n) + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    // A windowed-sinc low-pass at 7.6 kHz, read at the recogniser's rate.
    private static float[] Resample(ReadOnlySpan<float> input, double step)
    {
        const int Half = 24;
        // In cycles per input sample: a 48 kHz clip has a step of 3 and a cutoff of about 0.158.
        var cutoff = 7600 / (Rate * step);
        var output = new float[(int)(input.Length / step)];
        for (var n = 0; n < output.Length; n++)
        {
            var centre = n * step;
            int from = Math.Max(0, (int)centre - Half), to = Math.Min(input.Length - 1, (int)centre + Half);
            double sum = 0;
            for (var k = from; k <= to; k++)
            {
                var x = k - centre;
                var sinc = x == 0 ? 1 : Math.Sin(2 * Math.PI * cutoff * x) / (2 * Math.PI * cutoff * x);
                // A fractional centre can put x just short of 25 away, so the window reaches zero
                // at Half + 1, not at Half.
                var window = 0.5 + (0.5 * Math.Cos(Math.PI * x / (Half + 1)));
                sum += input[k] * 2 * cutoff * sinc * window;
            }
            output[n] = (float)sum;
        }
        return output;
    }

    public static void Run(string folder, string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Read in the background while standard output is drained; otherwise the program could
        // block on a full error pipe and neither side would finish.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} failed ({process.ExitCode}): {errors.Result}");
    }
}
