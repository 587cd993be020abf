using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pelloria.Tools.Levelling;

/// <summary>
/// Integrated loudness (LUFS) and true peak (dBTP) of an audio file, measured by ffmpeg's ebur128 filter
/// (Debian: ffmpeg), and the levelling that brings the app's sounds and the story's pages to one scale.
/// </summary>
public static partial class Loudness
{
    /// <summary>
    /// Measures a file. With <paramref name="padToMeterBlock"/>, a sound shorter than the meter's 400 ms block
    /// is measured with silence after it, so a knock and a phrase are levelled on the same scale.
    /// </summary>
    public static (double Lufs, double TruePeak) Measure(string path, bool padToMeterBlock = false)
    {
        var filter = padToMeterBlock ? "apad=whole_dur=0.4,ebur128=peak=true" : "ebur128=peak=true";
        var log = Ffmpeg(["-nostats", "-hide_banner", "-i", path, "-af", filter, "-f", "null", "-"], out var exitCode);
        // The summary comes last; the per-frame lines before it carry the same labels.
        var summary = log.LastIndexOf("Summary:", StringComparison.Ordinal);
        var integrated = IntegratedPattern().Match(log, Math.Max(0, summary));
        var peak = PeakPattern().Match(log, Math.Max(0, summary));
        if (exitCode != 0 || summary < 0 || !integrated.Success || !peak.Success)
        {
            throw new InvalidOperationException($"ffmpeg could not measure {path}: {Tail(log)}");
        }
        return (double.Parse(integrated.Groups[1].Value, CultureInfo.InvariantCulture), Decibels(peak.Groups[1].Value));
    }

    /// <summary>
    /// Brings a clip to the target loudness with its true peak under the ceiling: a gain, then a look-ahead
    /// limiter that only catches the few plosive peaks a synthesised voice has (its crest factor is higher
    /// than a reader's). The limiter takes a little loudness, so the gain is corrected once and applied again.
    /// </summary>
    /// <returns>the gain applied before the limiter, in dB</returns>
    public static double Master(string input, string output, double targetLufs, double peakCeiling)
    {
        var gain = targetLufs - Measure(input).Lufs;
        for (var pass = 0; pass < 2; pass++)
        {
            Limit(input, output, gain, peakCeiling);
            gain += targetLufs - Measure(output).Lufs;
        }
        Limit(input, output, gain, peakCeiling);
        return gain;
    }

    private static void Limit(string input, string output, double gain, double peakCeiling)
    {
        // Half a decibel under the ceiling: the limiter watches sample peaks, the encode adds a little.
        var limit = Math.Pow(10, (peakCeiling - 0.5) / 20);
        var filter = string.Create(CultureInfo.InvariantCulture,
            $"volume={gain:0.00}dB,alimiter=limit={limit:0.0000}:attack=5:release=60:level=0");
        var log = Ffmpeg(["-nostats", "-hide_banner", "-y", "-i", input, "-af", filter, "-c:a", "pcm_s16le", output], out var exitCode);
        if (exitCode != 0)
        {
            throw new InvalidOperationException($"ffmpeg could not level {input}: {Tail(log)}");
        }
    }

    /// <summary>Runs ffmpeg and returns what it wrote to its error stream, where its filters report.</summary>
    private static string Ffmpeg(string[] arguments, out int exitCode)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in arguments)
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg could not be started");
        _ = process.StandardOutput.ReadToEndAsync();
        var log = process.StandardError.ReadToEnd();
        process.WaitForExit();
        exitCode = process.ExitCode;
        return log;
    }

    // ffmpeg writes "-inf" for a silent file, which .NET does not read as a number.
    private static double Decibels(string text) =>
        text == "-inf" ? double.NegativeInfinity : double.Parse(text, CultureInfo.InvariantCulture);

    private static string Tail(string log) => log[^Math.Min(400, log.Length)..];

    [GeneratedRegex(@"I:\s+(-?[0-9.]+) LUFS")]
    private static partial Regex IntegratedPattern();

    [GeneratedRegex(@"True peak:\s+Peak:\s+(-?[0-9.]+|-inf) dBFS")]
    private static partial Regex PeakPattern();
}
