using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Pelloria.Engine.Hosting;
using Pelloria.Scenes;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// A 100 000-note song loaded in the real window as a child does it (Open, the song's row, Load), twice in
/// one program (the first load compiles its path, the second does not): the longest frame from the tap on
/// Load until the roll has settled, from the program's own log of long frames, told to log every frame
/// over 10 ms. Where to tap is found by laying the song book out headless at
/// the window's size. Needs a display: run under Xvfb at 1920×1080. Args: the program to start (a published
/// executable, or "-" for the built program through dotnet), then a PNG path for a screenshot of each loaded
/// song (its number added), to see that it did load. Goal: under 50 ms.
/// </summary>
public static partial class SongLoadWindow
{
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var program = args.Length > 0 && args[0] != "-" ? Path.GetFullPath(args[0]) : null;
        var screenshot = args.Length > 1 ? args[1] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("quality-songload-window needs a display: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Pelloria.Benchmarks -- quality-songload-window");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            SongLoadFrames.WriteSong(Path.Combine(folder, "Long.mid"), 100_000, offKeyboard: false);
            SongLoadFrames.WriteSong(Path.Combine(folder, "Long again.mid"), 100_000, offKeyboard: false);
            var first = Taps(folder, "Long.mid");
            var again = Taps(folder, "Long again.mid");
            Console.WriteLine($"  taps: Open {first[0]}, rows {first[1]} / {again[1]}, Load {first[2]}");
            var (firstMs, againMs, lines) = Measure(program, folder, first, again, screenshot);
            foreach (var line in lines)
            {
                Console.WriteLine("  " + line);
            }
            var load = string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
            Console.WriteLine(program is null ? "  the built program through dotnet" : "  " + program);
            Figure.Print($"100 000-note song loaded in the real window, first load: longest frame (load {load})", firstMs, "ms", 50);
            Figure.Print($"the same, a second song in the same program: longest frame (load {load})", againMs, "ms", 50);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Where Open, the song's row and Load lie in a 1920×1080 window.</summary>
    private static Vector2[] Taps(string folder, string song)
    {
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "SongBook", DataDirectory = folder, ScreenWidth = 1920, ScreenHeight = 1080 });
        host.Step(Frame);
        host.Step(Frame);
        var open = SongLoadFrames.Centre(host, SongBookPaths.OpenButton);
        SongLoadFrames.Tap(host, SongBookPaths.OpenButton);
        var row = SongLoadFrames.Centre(host, SongBookPaths.SongRowTitle(song));
        SongLoadFrames.Tap(host, SongBookPaths.SongRowTitle(song));
        return [open, row, SongLoadFrames.Centre(host, SongBookPaths.LoadButton)];
    }

    private static (double First, double Again, List<string> Lines) Measure(string? program, string folder, Vector2[] first, Vector2[] again, string? screenshot)
    {
        string[] command = program is null ? ["dotnet", Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll")] : [program];
        var info = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in command.Skip(1).Concat(["--data-dir", folder, "--mute", "--verbose", "--scene", "SongBook", "--size", "1920x1080"]))
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["PELLORIA_LONG_FRAME_MS"] = "10";
        var lines = new List<(int Load, double Ms, string Line)>();
        var load = 0;
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) =>
        {
            var line = e.Data;
            var m = line is null ? Match.Empty : LongFrame().Match(line);
            if (line is not null && m.Success)
            {
                lock (lines)
                {
                    lines.Add((Volatile.Read(ref load), double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), line));
                }
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(5));
            var window = Window(process.Id);
            foreach (var (taps, number) in new[] { (first, 1), (again, 2) })
            {
                Click(window, taps[0]);
                Thread.Sleep(TimeSpan.FromSeconds(1.5));
                Click(window, taps[1]);
                Thread.Sleep(TimeSpan.FromSeconds(1.5));
                Volatile.Write(ref load, number);
                Click(window, taps[2]);
                Thread.Sleep(TimeSpan.FromSeconds(8));
                Volatile.Write(ref load, 0);
                if (screenshot is not null)
                {
                    Process.Start("import", ["-window", "root", Path.ChangeExtension(screenshot, null) + "-" + number.ToString(CultureInfo.InvariantCulture) + ".png"]).WaitForExit();
                }
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        lock (lines)
        {
            double Longest(int n) => lines.Where(l => l.Load == n).Select(l => l.Ms).DefaultIfEmpty(0).Max();
            // Each load's longest frame, with where its time went.
            var shown = lines.Where(l => l.Load > 0).GroupBy(l => l.Load).Select(g => g.MaxBy(l => l.Ms)).Select(l => $"load {l.Load}: {l.Line}").ToList();
            return (Longest(1), Longest(2), shown);
        }
    }

    private static string Window(int pid)
    {
        var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true })!;
        var window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        search.WaitForExit();
        return window ?? throw new InvalidOperationException("The program's window was not found.");
    }

    private static void Click(string window, Vector2 at) =>
        Process.Start("xdotool", ["mousemove", "--window", window, "--sync",
            ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture), "click", "1"]).WaitForExit();

    [GeneratedRegex(@"A frame held the window (\d+) ms")]
    private static partial Regex LongFrame();
}
