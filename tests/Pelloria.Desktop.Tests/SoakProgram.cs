using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The real desktop program as a child process on the test's X server, reporting its status every
/// second on standard error; the soak reads that log, the status lines and the process's resident memory,
/// and on failure <see cref="Report"/> shows what the program said last.
/// </summary>
internal sealed partial class SoakProgram : IDisposable
{
    private const int ReportedLogLines = 80;
    private const int ReportedOutputLines = 20;
    private const int ReportedStatusLines = 10;

    private readonly Process _process;
    private readonly List<string> _log = [];
    private readonly List<double> _logSeconds = [];
    private readonly List<string> _output = [];
    private readonly Lock _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <param name="verbose">
    /// Passes --verbose: the status lines are information lines, which the terminal shows only then.
    /// Without it they are read from the log file in the data folder instead.
    /// </param>
    /// <param name="arguments">More options for the program, after the data folder and size.</param>
    /// <param name="environment">Variables set for the program beside the display and the status period.</param>
    public SoakProgram(string display, string dataDirectory, int width, int height, bool verbose = true,
        IReadOnlyList<string>? arguments = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDirectory);
        // A width of 0 leaves the size to the program, as a family starts it.
        if (width > 0)
        {
            start.ArgumentList.Add("--size");
            start.ArgumentList.Add($"{width}x{height}");
        }
        if (verbose)
        {
            start.ArgumentList.Add("--verbose");
        }
        foreach (var a in arguments ?? [])
        {
            start.ArgumentList.Add(a);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        start.Environment["DISPLAY"] = display;
        start.Environment[StatusVariable] = "1";
        // A random tap on "Open a song…" would put the system's file chooser, a window of its own, over the
        // app for the rest of the run; with no chooser driver the app shows its notice card instead.
        start.Environment["SDL_FILE_DIALOG_DRIVER"] = "none";
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_gate)
                {
                    _log.Add(e.Data);
                    _logSeconds.Add(_clock.Elapsed.TotalSeconds);
                }
            }
        };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_gate)
                {
                    _output.Add(e.Data);
                }
            }
        };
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
            Assert.False(_process.HasExited, "The program stopped.\n" + Report());
            Thread.Sleep(50);
        }
        var last = LatestStatus();
        var since = last is null ? "none has come since the start" : $"the last came {SecondsSinceLine(last.LogIndex):0.0} s ago";
        throw new TimeoutException($"No new status line from the program in {timeoutMs} ms ({since}; one is due every second, so its frame loop stalled).\n{Report()}");
    }

    /// <summary>The live heap of the last status line of each stay at the menu, in MB, in order.</summary>
    public string MenuHeapTrend()
    {
        lock (_gate)
        {
            var heaps = new List<string>();
            string? stay = null;
            foreach (var line in _log)
            {
                var m = StatusLine().Match(line);
                if (!m.Success)
                {
                    continue;
                }
                if (m.Groups[1].Value == "Start")
                {
                    stay = (Number(m, 5) / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + "/"
                        + (Number(m, 6) / 1048576.0).ToString("0", CultureInfo.InvariantCulture);
                    continue;
                }
                if (stay is not null)
                {
                    heaps.Add(stay);
                    stay = null;
                }
            }
            if (stay is not null)
            {
                heaps.Add(stay);
            }
            return string.Join(' ', heaps);
        }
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

    /// <summary>
    /// Whether the program still runs, its last status lines, the tail of its log (status lines left out)
    /// and of its standard output, each log line with the seconds since the start at which it came.
    /// </summary>
    public string Report()
    {
        lock (_gate)
        {
            var text = new StringBuilder();
            text.AppendLine(_process.HasExited
                ? $"The program has exited with code {_process.ExitCode}{Signal(_process.ExitCode)} ({_clock.Elapsed.TotalSeconds:0.0} s after its start)."
                : $"The program still runs ({_clock.Elapsed.TotalSeconds:0.0} s, {_log.Count} log lines).");
            var statuses = Enumerable.Range(0, _log.Count).Where(i => IsStatus(_log[i])).ToArray();
            text.AppendLine(CultureInfo.InvariantCulture, $"Last {Math.Min(ReportedStatusLines, statuses.Length)} of {statuses.Length} status lines:");
            foreach (var i in statuses.TakeLast(ReportedStatusLines))
            {
                text.AppendLine(Timed(i));
            }
            var others = Enumerable.Range(0, _log.Count).Where(i => !IsStatus(_log[i])).ToArray();
            text.AppendLine(CultureInfo.InvariantCulture, $"Last {Math.Min(ReportedLogLines, others.Length)} of {others.Length} other log lines (standard error):");
            foreach (var i in others.TakeLast(ReportedLogLines))
            {
                text.AppendLine(Timed(i));
            }
            text.AppendLine(CultureInfo.InvariantCulture, $"Last {Math.Min(ReportedOutputLines, _output.Count)} of {_output.Count} lines of standard output:");
            foreach (var line in _output.TakeLast(ReportedOutputLines))
            {
                text.AppendLine("  " + line);
            }
            return text.ToString();
        }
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

    /// <summary>What an exit code above 128 says: the process ended by a signal, not by its own return.</summary>
    private static string Signal(int exitCode) => (exitCode - 128) switch
    {
        6 => ": SIGABRT, the runtime aborted (an unhandled exception or a native fault; see the log's tail)",
        9 => ": SIGKILL from outside the program (the kernel's out-of-memory killer or a kill -9)",
        11 => ": SIGSEGV, a native crash",
        15 => ": SIGTERM from outside the program; it does not end itself this way",
        > 0 and < 64 => $": signal {exitCode - 128}",
        _ => string.Empty,
    };

    private double SecondsSinceLine(int index)
    {
        lock (_gate)
        {
            return _clock.Elapsed.TotalSeconds - _logSeconds[index];
        }
    }

    private string Timed(int index) => $"  {_logSeconds[index],7:0.0} s  {_log[index]}";

    private static bool IsStatus(string line) => line.Contains("Status:", StringComparison.Ordinal);

    private static long Number(Match m, int group) => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Status: scene (\S*), (\d+) frames, (\d+) held notes, (\d+) sounding voices, (\d+) bytes managed heap, (\d+) bytes working set")]
    private static partial Regex StatusLine();
}
