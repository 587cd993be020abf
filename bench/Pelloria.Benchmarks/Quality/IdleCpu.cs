using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// What the desktop program costs the computer while a family only looks: CPU time of the whole process
/// (every thread, the renderer's too) as a share of one core, over a window of seconds after it settled,
/// for each scene as it stands on screen, with the frames drawn per second over the whole run (from the
/// program's own summary at exit; a still screen is not drawn again). CPU time rather than wall time, so
/// other jobs on the machine change the figure little. The program runs without status lines or a console
/// log, which cost more than a still screen does. Needs a display: run under Xvfb at 1920×1080 (`xvfb-run -a -s "-screen 0 1920x1080x24"`).
/// Args: seconds per scene (default 30). Budgets: a still screen ≤ 1 %, an animated one ≤ 30 %.
/// </summary>
public static partial class IdleCpu
{
    private const double SettleSeconds = 5;

    /// <summary>Where the song book's guide card has its close button in a 1920×1080 window.</summary>
    private const string CloseGuideCard = "1714 268";

    private static readonly (string What, string Scene, string? Click, double Budget)[] Cases =
    [
        ("menu with its beat", "Start", null, 30),
        ("story page 1 with its animation", "Story", null, 30),
        ("song book with the guide card bouncing", "SongBook", null, 30),
        ("song book with nothing moving", "SongBook", CloseGuideCard, 1),
    ];

    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("quality-idle-cpu needs a display: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Pelloria.Benchmarks -- quality-idle-cpu");
            return;
        }
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        foreach (var (what, scene, click, budget) in Cases)
        {
            var (cpu, fps) = Measure(scene, click, seconds);
            Figure.Print($"{what}: CPU, share of one core over {seconds:0} s ({fps:0.#} frames drawn/s over the run; load {LoadAverage()})", cpu, "%", budget);
        }
    }

    private static (double CpuPercent, double FramesPerSecond) Measure(string scene, string? click, double seconds)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll"), "--data-dir", folder, "--mute", "--scene", scene, "--size", "1920x1080" })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            if (click is not null)
            {
                Click(process.Id, click);
                Thread.Sleep(TimeSpan.FromSeconds(2));
            }
            var cpuBefore = CpuTicks(process.Id);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var cpuAfter = CpuTicks(process.Id);
            var cpu = 100.0 * (cpuAfter - cpuBefore) / ClockTicksPerSecond() / seconds;
            // SIGTERM closes the program as its window would; it then writes how many frames it drew.
            Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]).WaitForExit();
            process.WaitForExit(10_000);
            var log = Path.Combine(folder, "pelloria.log");
            var drawn = File.Exists(log) ? FramesLine().Match(File.ReadAllText(log)) : Match.Empty;
            var fps = drawn.Success
                ? double.Parse(drawn.Groups[1].Value, CultureInfo.InvariantCulture) / Math.Max(1, double.Parse(drawn.Groups[2].Value, CultureInfo.InvariantCulture))
                : double.NaN;
            return (cpu, fps);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Click(int pid, string at)
    {
        var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true })!;
        var window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()
            ?? throw new InvalidOperationException("The program's window was not found.");
        search.WaitForExit();
        var xy = at.Split(' ');
        Process.Start("xdotool", ["mousemove", "--window", window, "--sync", xy[0], xy[1], "click", "1"])!.WaitForExit();
    }

    /// <summary>User and system CPU time of the whole process, in clock ticks.</summary>
    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // Fields after the command name, which is in parentheses and may hold spaces.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private static long ClockTicksPerSecond()
    {
        var getconf = Process.Start(new ProcessStartInfo("getconf", ["CLK_TCK"]) { RedirectStandardOutput = true })!;
        var text = getconf.StandardOutput.ReadToEnd().Trim();
        getconf.WaitForExit();
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var hz) && hz > 0 ? hz : 100;
    }

    private static string LoadAverage() => string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    [GeneratedRegex(@"Frames: (\d+) frames drawn in (\d+) s")]
    private static partial Regex FramesLine();
}
