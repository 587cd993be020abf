using System.Diagnostics;
using System.Globalization;
using Pelloria.Midi;

namespace Pelloria.Benchmarks.Midi;

/// <summary>
/// fluidsynth rendering a song to a file, set up to do the same work as our engine: same sample rate and
/// polyphony, linear interpolation (its default is fourth-order, which costs more per sample than what we
/// do), no reverb or chorus.
/// </summary>
internal static class FluidsynthRender
{
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, "fluidsynth")).FirstOrDefault(File.Exists);

    /// <summary>Seconds the whole process took, start-up included.</summary>
    public static double Time(string fluidsynth, string soundFont, string song, int sampleRate, string folder) =>
        Time(fluidsynth, soundFont, song, sampleRate, folder, SynthEngine.Polyphony);

    /// <summary>Seconds the whole process took, start-up included, with the given number of voices.</summary>
    public static double Time(string fluidsynth, string soundFont, string song, int sampleRate, string folder, int polyphony)
    {
        // Interpolation is a shell command, not a setting; a command file runs before the song starts.
        var commands = Path.Combine(folder, "like-ours.cfg");
        File.WriteAllText(commands, "interp 1\n");
        var info = new ProcessStartInfo(fluidsynth) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "-ni", "-f", commands, "-F", Path.Combine(folder, "out.wav"), "-R", "0", "-C", "0",
            "-r", sampleRate.ToString(CultureInfo.InvariantCulture),
            "-o", "synth.polyphony=" + polyphony.ToString(CultureInfo.InvariantCulture),
            "-o", "synth.cpu-cores=1",
            soundFont, song,
        })
        {
            info.ArgumentList.Add(a);
        }
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"fluidsynth failed ({process.ExitCode}): {errors}");
        }
        return seconds;
    }
}
