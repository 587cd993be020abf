using System.Diagnostics;
using System.Globalization;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// The desktop program's resident memory over an afternoon's worth of scene changes, as a family makes
/// them: each round trip taps the piano on the menu, plays twenty keys and five taps on the keyboard, goes
/// home, opens the story, starts its narration, turns a page, goes home, and drags the window through five
/// sizes and back. The program runs without a status line, so no collection is forced on it. Budget: the
/// resident memory after the last round trip within 10 % of that after the warm-up (the first three).
/// Needs a display and xdotool. The taps are window pixels of the 1280x720 layout.
/// </summary>
public static class RoundTripMemory
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpTrips = 3;
    private const int DefaultTrips = 30;

    private static readonly string[] NoteKeys = ["a", "s", "d", "f", "g", "h", "j", "k", "w", "e", "t", "y", "u"];
    private static readonly (int Width, int Height)[] Sizes = [(1024, 600), (1920, 1000), (800, 600), (1600, 900), (Width, Height)];

    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("round trips need a display; run it as: xvfb-run -a -s '-screen 0 1920x1080x24' dotnet run -c Release --project bench/Pelloria.Benchmarks -- quality-roundtrips [TRIPS]");
            return;
        }
        var trips = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultTrips;
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll"), "--data-dir", folder, "--mute", "--size", $"{Width}x{Height}" })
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
            var window = WaitForWindow(process);
            var resident = new List<long>();
            for (var trip = 1; trip <= trips; trip++)
            {
                RoundTrip(window);
                resident.Add(ResidentKilobytes(process.Id));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round trip {trip}: {resident[^1] / 1024.0:0} MB resident"));
            }
            var warm = resident[Math.Min(WarmUpTrips, resident.Count) - 1] / 1024.0;
            var last = resident[^1] / 1024.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"resident after the warm-up {warm:0} MB, after {trips} round trips {last:0} MB, highest {resident.Max() / 1024.0:0} MB"));
            Figure.Print("resident memory growth after the warm-up", (last - warm) * 100 / warm, "%", 10);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void RoundTrip(string window)
    {
        Tap(window, 906, 420); // the menu's piano
        Thread.Sleep(1200);
        foreach (var key in NoteKeys.Concat(NoteKeys.Take(7)))
        {
            XDo($"keydown {key} sleep 0.03 keyup {key}");
        }
        for (var t = 1; t <= 5; t++)
        {
            Tap(window, 100 + (t * 200), 650);
        }
        Tap(window, 57, 44); // the song book's home button
        Thread.Sleep(1000);
        Tap(window, 372, 420); // the menu's storybook
        Thread.Sleep(1500);
        Tap(window, 86, 575); // narration
        Thread.Sleep(1000);
        Tap(window, 1202, 641); // the next page
        Thread.Sleep(800);
        Tap(window, 86, 575);
        Thread.Sleep(500);
        Tap(window, 75, 68); // the story's home button
        Thread.Sleep(1000);
        foreach (var (w, h) in Sizes)
        {
            XDo($"windowsize {window} {w} {h}");
            Thread.Sleep(300);
        }
        Thread.Sleep(500);
    }

    private static string WaitForWindow(Process process)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            var found = XDo($"search --pid {process.Id}", failOk: true).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                Thread.Sleep(3000); // its first frames and the menu's entrance
                return found[0].Trim();
            }
            Thread.Sleep(200);
        }
        throw new InvalidOperationException("The program showed no window in 30 s.");
    }

    private static void Tap(string window, int x, int y) => XDo($"mousemove --window {window} --sync {x} {y} click 1");

    private static string XDo(string arguments, bool failOk = false)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments.Split(' '))
        {
            info.ArgumentList.Add(a);
        }
        using var xdotool = Process.Start(info) ?? throw new InvalidOperationException("xdotool could not be started (Debian package xdotool).");
        var output = xdotool.StandardOutput.ReadToEnd();
        xdotool.WaitForExit();
        if (xdotool.ExitCode != 0 && !failOk)
        {
            throw new InvalidOperationException($"xdotool {arguments} failed: {xdotool.StandardError.ReadToEnd()}");
        }
        return output;
    }

    private static long ResidentKilobytes(int processId)
    {
        foreach (var line in File.ReadLines($"/proc/{processId}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }
}
