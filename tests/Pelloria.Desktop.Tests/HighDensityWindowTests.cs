/*
 * Compares the menu on a plain display with the menu on a scaled one, both photographed from the
 * real program on a 3840x2160 X server. For each picture the display's resources are set, the
 * program is started, its window is measured, and a copy shrunk to 1920x1080 is saved. The two
 * copies are then compared pixel by pixel. The display outlives a single run, so each photograph
 * has to set or clear the scaling left by the one before.
 */
using System.Diagnostics;

namespace Pelloria.Desktop.Tests;

/// <summary>A 3840x2160 display, kept between clients so that a resource such as Xft.dpi stays set.</summary>
public sealed class UltraHighDefinitionScreenFixture : IDisposable
{
    public XvfbFixture X { get; } = new("3840x2160x24", keepResources: true);

    public void Dispose() => X.Dispose();
}

/// <summary>
/// On a display scaled to 2x or 1.5x the window is as large to the eye as on a plain one: it takes that
/// many more pixels, draws every one of them, and lays the menu out as at 1x.
/// </summary>
public sealed class HighDensityWindowTests : IClassFixture<UltraHighDefinitionScreenFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-density-").FullName;

    public HighDensityWindowTests(UltraHighDefinitionScreenFixture screen) => _x = screen.X;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The two rows reach the program by different ways: 192 dots per inch is twice the usual 96
    /// and comes from the X resource, 1.5 comes from the environment. 1920x1080 becomes 3840x2160
    /// and 2880x1620.
    /// </summary>
    [XvfbTheory("xrdb")]
    [InlineData("192", null, 3840, 2160)]
    [InlineData(null, "1.5", 2880, 1620)]
    public void A_scaled_display_gets_a_window_of_as_many_more_pixels_with_the_menu_laid_out_as_at_1x(string? xftDpi, string? scalingFactor, int width, int height)
    {
        // A factor of 1 is given outright, so the plain picture does not depend on what the
        // display reports.
        var plain = Photograph(null, "1", out var plainSize);
        Assert.Equal((1920, 1080), plainSize);

        var scaled = Photograph(xftDpi, scalingFactor, out var size);

        Assert.Equal((width, height), size);
        // The scaled window brought down to 1920x1080 shows the same menu as the plain one.
        var difference = MeanDifference(plain, scaled);
        Assert.True(difference < 6, $"The menu at {width}x{height}, brought down to 1920x1080, differs from the plain one by {difference:0.0} a channel on average.");
    }

    private Screenshot Photograph(string? xftDpi, string? scalingFactor, out (int Width, int Height) size)
    {
        // Without a value the resources are removed, because the display keeps those of an earlier
        // case. Otherwise -nocpp has the file read as it stands, with no C preprocessor.
        Xrdb(xftDpi is null ? ["-remove"] : ["-nocpp", "-merge", WriteResources(xftDpi)]);
        var environment = new Dictionary<string, string>();
        if (scalingFactor is not null)
        {
            environment["SDL_VIDEO_X11_SCALING_FACTOR"] = scalingFactor;
        }
        using var program = new SoakProgram(_x.Display, _folder, 0, 0, verbose: false, arguments: ["--mute"], environment: environment);
        var window = _x.FocusProgramWindow();
        var geometry = _x.XDoTool($"getwindowgeometry {window}");
        // Takes the size out of a line like "Geometry: 2880x1620": the part after the colon,
        // trimmed and cut at the x.
        var line = geometry.Split('\n').Single(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim().Split('x');
        size = (int.Parse(line[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(line[1], System.Globalization.CultureInfo.InvariantCulture));
        // The menu's title and buttons settle in their first second.
        Thread.Sleep(2500);
        var path = Path.Combine(_folder, $"menu-{size.Width}.png");
        // The exclamation mark forces exactly 1920x1080 whatever the window's shape, so both
        // pictures can be compared at the same coordinates.
        Run("import", "-window", window, "-resize", "1920x1080!", "png:" + path);
        File.Delete(Path.Combine(_folder, WindowPlaceFile.FileName));
        return Screenshot.Load(path);
    }

    /// <summary>
    /// Averages the difference per colour channel over every third pixel both ways. At 1920x1080
    /// that is 640 * 360 pixels and 691,200 channel values. The second picture must be at least as
    /// large as the first, whose size sets the loops.
    /// </summary>
    private static double MeanDifference(Screenshot a, Screenshot b)
    {
        long sum = 0;
        var samples = 0;
        for (var y = 0; y < a.Height; y += 3)
        {
            for (var x = 0; x < a.Width; x += 3)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                samples += 3;
            }
        }
        return (double)sum / samples;
    }

    private string WriteResources(string dpi)
    {
        var path = Path.Combine(_folder, "resources");
        File.WriteAllText(path, $"Xft.dpi: {dpi}\n");
        return path;
    }

    private void Xrdb(string[] arguments)
    {
        var start = new ProcessStartInfo("xrdb") { UseShellExecute = false, RedirectStandardError = true };
        // The test's display is passed to the child alone; the environment of the test process
        // stays as it was.
        start.Environment["DISPLAY"] = _x.Display;
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "xrdb: " + error);
    }

    private void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = _x.Display;
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // The error text is read to its end before waiting, since a child that fills the pipe
        // would otherwise never exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program}: {error}");
    }
}
