using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// Time from starting the program to its first frame as the screen shows it: the X screen is read a few
/// pixels at a time, about once a millisecond, until the spot where the menu's background lies is no longer
/// the empty screen's black. Needs a display of its own with nothing else on it (a fresh Xvfb, whose empty
/// screen is black): `Xvfb :N -screen 0 1920x1080x24 &amp;` then `DISPLAY=:N`. Args: the program to start (a
/// published executable, e.g. the unpacked archive's Pelloria; default the built program through dotnet),
/// then the number of starts (default 10). Goal for a published program: 200 ms.
/// </summary>
public static unsafe partial class StartupOnScreen
{
    private const int Spot = 8;
    private const int SpotX = 40;
    private const int SpotY = 40;
    private const double TimeoutSeconds = 20;

    public static void Run(string[] args)
    {
        var program = args.Length > 0 && args[0] != "-" ? Path.GetFullPath(args[0]) : null;
        var starts = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            Console.WriteLine("quality-startup-screen needs a display of its own: Xvfb :N -screen 0 1920x1080x24 & then DISPLAY=:N");
            return;
        }
        try
        {
            var root = XDefaultRootWindow(display);
            if (!IsBlack(display, root))
            {
                Console.WriteLine("The screen is not empty (black) where the menu's background will be; start on a fresh Xvfb.");
                return;
            }
            var times = new List<double>();
            for (var i = 0; i < starts; i++)
            {
                times.Add(StartOnce(display, root, program) * 1000);
                WaitForBlack(display, root);
            }
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first frame on screen after {string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))} ms ({starts} starts; load {string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3))})"));
            Figure.Print($"time to the first frame on screen, {(program is null ? "built program through dotnet" : program)}, median", Figure.Percentile(times, 0.5), "ms", program is null ? 1500 : 200);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static double StartOnce(nint display, nint root, string? program)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        string[] command = program is null ? ["dotnet", Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll")] : [program];
        var info = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in command.Skip(1).Concat(["--data-dir", folder, "--mute", "--size", "1920x1080"]))
        {
            info.ArgumentList.Add(a);
        }
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            while (IsBlack(display, root))
            {
                if (watch.Elapsed.TotalSeconds > TimeoutSeconds || process.HasExited)
                {
                    throw new InvalidOperationException("The program showed nothing on the screen.");
                }
                Thread.Sleep(1);
            }
            return watch.Elapsed.TotalSeconds;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void WaitForBlack(nint display, nint root)
    {
        var watch = Stopwatch.StartNew();
        while (!IsBlack(display, root) && watch.Elapsed.TotalSeconds < TimeoutSeconds)
        {
            Thread.Sleep(10);
        }
    }

    /// <summary>True while every pixel of the spot is black, as the empty screen is.</summary>
    private static bool IsBlack(nint display, nint root)
    {
        var image = XGetImage(display, root, SpotX, SpotY, Spot, Spot, ulong.MaxValue, ZPixmap);
        if (image == null)
        {
            return true;
        }
        try
        {
            for (var y = 0; y < Spot; y++)
            {
                for (var x = 0; x < Spot; x++)
                {
                    if ((XGetPixel(image, x, y) & 0xFFFFFF) != 0)
                    {
                        return false;
                    }
                }
            }
            return true;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    private const int ZPixmap = 2;

    /// <summary>Xlib's image, only ever handled through its pointer.</summary>
    private struct XImage;

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial XImage* XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(XImage* image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(XImage* image);
}
