using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pelloria.Tools.Sounds;

/// <summary>
/// Levels a sound as the narration is levelled: about -18 LUFS, true peak at most -1 dBTP, measured by
/// ffmpeg's ebur128 filter (Debian: ffmpeg). A sound shorter than the meter's 400 ms block is measured
/// with silence after it, so a knock and a phrase are levelled on the same scale.
/// </summary>
internal static partial class Loudness
{
    public const double TargetLufs = -18, PeakCeiling = -1.5;

    public static float[] Level(float[] samples, int rate, string scratch)
    {
        WavWriter.WriteMono16(scratch, samples, rate);
        var (lufs, peak) = Measure(scratch);
        var gain = Math.Min(TargetLufs - lufs, PeakCeiling - peak);
        var factor = (float)Math.Pow(10, gain / 20);
        return samples.Select(s => s * factor).ToArray();
    }

    public static (double Lufs, double TruePeak) Measure(string path)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-nostats", "-hide_banner", "-i", path, "-af", "apad=whole_dur=0.4,ebur128=peak=true", "-f", "null", "-" })
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg could not be started");
        process.StandardOutput.ReadToEndAsync();
        var log = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var summary = log.LastIndexOf("Summary:", StringComparison.Ordinal);
        var integrated = IntegratedPattern().Match(log, Math.Max(0, summary));
        var peak = PeakPattern().Match(log, Math.Max(0, summary));
        if (process.ExitCode != 0 || summary < 0 || !integrated.Success || !peak.Success)
        {
            throw new InvalidOperationException($"ffmpeg could not measure {path}");
        }
        return (double.Parse(integrated.Groups[1].Value, CultureInfo.InvariantCulture),
            double.Parse(peak.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"I:\s+(-?[0-9.]+) LUFS")]
    private static partial Regex IntegratedPattern();

    [GeneratedRegex(@"True peak:\s+Peak:\s+(-?[0-9.]+) dBFS")]
    private static partial Regex PeakPattern();
}
