using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// The desktop program started as a user starts it: time from the process start to its first frame, and
/// its working set then and a few seconds later, from the status lines it writes when
/// PELLORIA_STATUS_SECONDS is set. Needs a display: run under `xvfb-run -a` where there is none.
/// Budgets: first frame within 1.5 s, working set under 400 MB. With an argument it starts something else
/// the same way: a published program (the path of its executable, e.g. the unpacked linux-x64 archive's
/// Pelloria) or, with "dotnet-run", `dotnet run --project src/Pelloria.Desktop` as a developer starts it.
/// </summary>
public static partial class Startup
{
    private const int Runs = 3;

    public static void Run(string[] args)
    {
        var program = args.Length > 0 ? args[0] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup needs a display; run it as: xvfb-run -a dotnet run -c Release --project bench/Pelloria.Benchmarks -- quality-startup");
            return;
        }
        var firstFrame = new List<double>();
        var startMb = new List<double>();
        var settledMb = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            var (seconds, atStart, settled) = StartOnce(program);
            firstFrame.Add(seconds * 1000);
            startMb.Add(atStart / 1048576.0);
            settledMb.Add(settled / 1048576.0);
        }
        firstFrame.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame after {string.Join(", ", firstFrame.Select(f => f.ToString("0", CultureInfo.InvariantCulture)))} ms ({Runs} starts)"));
        // A published program carries its code compiled ahead: it has the tighter goal.
        var published = program is not null && program != "dotnet-run";
        Figure.Print("time to first frame (median of 3)", Figure.Percentile(firstFrame, 0.5), "ms", published ? 300 : 1500);
        Figure.Print("working set at the first frame", startMb.Average(), "MB", 400);
        Figure.Print("working set 5 s after start, menu idle", settledMb.Average(), "MB", 400);
    }

    private static (double Seconds, long AtStart, long Settled) StartOnce(string? program)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        string[] command = program switch
        {
            null => ["dotnet", Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll")],
            "dotnet-run" => ["dotnet", "run", "--project", Path.Combine(RepositoryRoot(), "src", "Pelloria.Desktop"), "--"],
            _ => [Path.GetFullPath(program)],
        };
        var info = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in command.Skip(1).Concat(["--data-dir", folder, "--mute", "--verbose"]))
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["PELLORIA_STATUS_SECONDS"] = "5";
        var lines = new List<(double Seconds, long WorkingSet)>();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) =>
        {
            var m = e.Data is null ? Match.Empty : StatusLine().Match(e.Data);
            if (m.Success)
            {
                lock (lines)
                {
                    lines.Add((watch.Elapsed.TotalSeconds, long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
                }
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            lock (lines)
            {
                if (lines.Count >= 2)
                {
                    break;
                }
            }
            Thread.Sleep(20);
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Directory.Delete(folder, recursive: true);
        lock (lines)
        {
            if (lines.Count < 2)
            {
                throw new InvalidOperationException("The program wrote no status lines; is the display usable?");
            }
            return (lines[0].Seconds, lines[0].WorkingSet, lines[1].WorkingSet);
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Pelloria.sln was not found above the benchmark's folder.");
    }

    [GeneratedRegex(@"Status: .* (\d+) bytes working set")]
    private static partial Regex StatusLine();
}
