using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A private X server for window tests: started on a display number it finds free, set as DISPLAY for the native
/// side too (SDL reads the C environment, which Environment.SetEnvironmentVariable does not change), and
/// killed at the end.
/// </summary>
public sealed partial class XvfbFixture : IDisposable
{
    private const int XDoToolTimeoutMs = 20_000;

    private readonly Process? _server;

    public XvfbFixture()
        : this("1920x1080x24")
    {
    }

    /// <summary>
    /// A server whose one screen is <paramref name="screen"/> (WxHxDepth), for a fixture of another size;
    /// with <paramref name="keepResources"/> it keeps its root window's resources (Xft.dpi) between clients.
    /// </summary>
    internal XvfbFixture(string screen, bool keepResources = false)
    {
        if (!IsAvailable)
        {
            // Outside CI the tests that use this fixture skip; under CI they fail here, naming the package.
            if (OutsideTools.UnderCi)
            {
                OutsideTools.Require("Xvfb", "xdotool");
            }
            return;
        }
        // -displayfd: the server itself takes the first free display number and writes it once it accepts
        // connections, so that fixtures started at the same moment (parallel runs) never share a server.
        _server = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {screen} -nolisten tcp" + (keepResources ? " -noreset" : string.Empty)) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        var error = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(number.Result))
        {
            var exited = _server.HasExited ? $"exited with code {_server.ExitCode}" : "still runs";
            _server.Kill();
            throw new InvalidOperationException($"Xvfb gave no display number within 10 s ({exited}): {(error.Wait(1000) ? error.Result : string.Empty)}");
        }
        Display = ":" + number.Result.Trim();
        setenv("DISPLAY", Display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Display);
    }

    public static bool IsAvailable => OnPath("Xvfb") && OnPath("xdotool");

    /// <summary>Why a window test skips here, or null where it runs (always under CI, which must have them).</summary>
    public static string? SkipReason(params string[] more) => OutsideTools.SkipReason(["Xvfb", "xdotool", .. more]);

    public string Display { get; } = string.Empty;

    /// <summary>Runs xdotool against this server and returns its output.</summary>
    /// <summary>The program's window once it is shown, given the keyboard focus; its X id.</summary>
    public string FocusProgramWindow()
    {
        var window = XDoTool("search --sync --onlyvisible --name ^Pelloria$").Split('\n')[0];
        XDoTool($"windowfocus --sync {window}");
        return window;
    }

    public string XDoTool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        // Read while waiting: reading to the end first would wait for ever on an xdotool that hangs.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(XDoToolTimeoutMs))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {arguments} did not finish within {XDoToolTimeoutMs} ms.");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {arguments} failed ({process.ExitCode}): {error.Result}");
        return output.Result.Trim();
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            // SIGTERM, not Kill(): Xvfb removes its lock file and socket only when it may shut down.
            _ = kill(_server.Id, SigTerm);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        _server?.Dispose();
    }

    public static bool OnPath(string program) => OutsideTools.FindProgram(program) is not null;

    private const int SigTerm = 15;

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
