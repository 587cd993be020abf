using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The real desktop program as a child process on the test's X server, reporting its status every
/// second on standard error; the soak reads that log, the status lines and the process's resident memory.
/// </summary>
internal sealed partial class SoakProgram : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _log = [];
    private readonly object _gate = new();

    public SoakProgram(string display, string dataDirectory, int width, int height)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll"));
        foreach (var a in new[] { "--data-dir", dataDirectory, "--size", $"{width}x{height}" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment[StatusVariable] = "1";
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_gate)
                {
                    _log.Add(e.Data);
                }
            }
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public const string StatusVariable = "PELLORIA_STATUS_SECONDS";

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string[] Log()
    {
        lock (_gate)
        {
            return [.. _log];
        }
    }

    /// <summary>The newest status line, or null before the first.</summary>
    public SoakStatus? LatestStatus()
    {
        lock (_gate)
        {
            for (var i = _log.Count - 1; i >= 0; i--)
            {
                var m = StatusLine().Match(_log[i]);
                if (m.Success)
                {
                    return new SoakStatus(m.Groups[1].Value, Number(m, 2), (int)Number(m, 3), (int)Number(m, 4), Number(m, 5), i);
                }
            }
            return null;
        }
    }

    /// <summary>Waits for a status line written after the one given, so that it tells the state after an action.</summary>
    public SoakStatus NextStatus(SoakStatus? after, int timeoutMs = 10_000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            var s = LatestStatus();
            if (s is not null && (after is null || s.LogIndex > after.LogIndex))
            {
                return s;
            }
            Assert.False(_process.HasExited, $"The program stopped (exit code {(_process.HasExited ? _process.ExitCode : 0)}):\n{string.Join('\n', Log().TakeLast(40))}");
            Thread.Sleep(50);
        }
        throw new TimeoutException("No status line from the program in " + timeoutMs + " ms.");
    }

    /// <summary>Resident memory in kilobytes, from /proc.</summary>
    public long ResidentKilobytes()
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidOperationException("No VmRSS line for the program.");
    }

    public bool WaitForExit(int timeoutMs) => _process.WaitForExit(timeoutMs);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }

    private static long Number(Match m, int group) => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Status: scene (\S*), (\d+) frames, (\d+) held notes, (\d+) sounding voices, (\d+) bytes managed heap")]
    private static partial Regex StatusLine();
}
