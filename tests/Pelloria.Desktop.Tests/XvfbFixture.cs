using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A private X server for window tests: started on a free display number, set as DISPLAY for the native
/// side too (SDL reads the C environment, which Environment.SetEnvironmentVariable does not change), and
/// killed at the end.
/// </summary>
public sealed partial class XvfbFixture : IDisposable
{
    private readonly Process? _server;

    public XvfbFixture()
    {
        if (!IsAvailable)
        {
            return;
        }
        var number = FreeDisplayNumber();
        Display = ":" + number;
        _server = Process.Start(new ProcessStartInfo("Xvfb", $"{Display} -screen 0 1920x1080x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(socket) && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
        }
        setenv("DISPLAY", Display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Display);
    }

    public static bool IsAvailable => OnPath("Xvfb") && OnPath("xdotool");

    public const string MissingReason = "Xvfb or xdotool is not installed (apt-get install xvfb xdotool).";

    public string Display { get; } = string.Empty;

    /// <summary>Runs xdotool against this server and returns its output.</summary>
    public string XDoTool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {arguments} did not finish.");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {arguments} failed ({process.ExitCode}): {error}");
        return output.Trim();
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            // SIGTERM, not Kill(): Xvfb removes its lock file and socket only when it may shut down.
            kill(_server.Id, SigTerm);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        _server?.Dispose();
    }

    private static int FreeDisplayNumber()
    {
        for (var n = 97; n < 200; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return n;
            }
        }
        throw new InvalidOperationException("No free X display number between :97 and :199.");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    private const int SigTerm = 15;

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
