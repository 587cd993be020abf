/*
 * Starts external programs for the tests and collects what they print. Run returns the exit code
 * with the text and leaves the verdict to the caller; Succeed builds on it and fails the test on a
 * non-zero code. RunBytes is a separate path for binary output, which decoding as text would
 * damage. Both paths allow 30 seconds for the exit wait.
 */
using System.Diagnostics;

namespace Pelloria.Package.Tests;

/// <summary>Runs one of Debian's programs that read what we write (icotool, icns2png, tar, unzip, the desktop validators).</summary>
internal static class OutsideTool
{
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            // ArgumentList passes each argument on whole, so spaces, quotes and dollar signs in
            // paths need no escaping.
            start.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{program} is not installed ({e.Message}; {OutsideTools.InstallHint(program)}); .ci/run installs it.", e);
        }
        using (process)
        {
            // Both reads start before the wait: a program that fills one pipe while nobody empties
            // it would block and run into the timeout.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(30_000), $"{program} did not finish within 30 s.");
            process.WaitForExit();
            // Standard error is appended after standard output, not interleaved, so warnings also
            // reach callers that expect empty output.
            return (process.ExitCode, output.Result + error.Result);
        }
    }

    /// <summary>Runs the program and returns the bytes it wrote, for a program that writes a file to its output.</summary>
    public static byte[] RunBytes(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Drained in the background while standard output is copied below, so a talkative program
        // cannot stall on a full error pipe.
        var error = process.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(bytes);
        Assert.True(process.WaitForExit(30_000), $"{program} did not finish within 30 s.");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}");
        return bytes.ToArray();
    }

    public static string Succeed(string program, params string[] arguments)
    {
        var (exit, output) = Run(program, arguments);
        Assert.True(exit == 0, $"{program} {string.Join(' ', arguments)} failed ({exit}): {output}");
        return output;
    }
}
