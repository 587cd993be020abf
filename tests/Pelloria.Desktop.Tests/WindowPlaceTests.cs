using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Pelloria.Desktop.Tests;

/// <summary>A laptop's screen, smaller than the window's default size.</summary>
public sealed class LaptopScreenFixture : IDisposable
{
    public XvfbFixture X { get; } = new("1366x768x24");

    public void Dispose() => X.Dispose();
}

/// <summary>
/// The window on a screen smaller than its default size opens whole on it, and comes back where it was
/// closed; a place left on a display that is gone is forgotten.
/// </summary>
public sealed partial class WindowPlaceTests : IClassFixture<LaptopScreenFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-place-").FullName;

    public WindowPlaceTests(LaptopScreenFixture screen) => _x = screen.X;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void On_a_1366x768_screen_the_window_opens_whole_and_comes_back_where_it_was_closed()
    {
        using (var program = Start())
        {
            var (x, y, w, h) = Geometry();
            Assert.True(x >= 0 && y >= 0 && x + w <= 1366 && y + h <= 768, $"The window stands at {x},{y} {w}x{h} on a 1366x768 screen.");
            Assert.True(w >= 1024 && h >= 600, $"The window shrank below its minimum: {w}x{h}.");
            var window = _x.FocusProgramWindow();
            _x.XDoTool($"windowsize --sync {window} 1100 640");
            _x.XDoTool($"windowmove --sync {window} 120 60");
            RunningApp.WaitFor(() => Geometry() == (120, 60, 1100, 640), "the window at its new place");
            // Closed as a session's end closes it, a moment after the move (as a hand would); the program keeps
            // its place on the way out.
            Thread.Sleep(300);
            Assert.Equal(0, kill(program.Id, SigTerm));
            Assert.True(program.WaitForExit(15_000), program.Report());
        }

        using (Start())
        {
            Assert.Equal((120, 60, 1100, 640), Geometry());
        }
    }

    [XvfbTheory]
    [InlineData("5000 4000 1100 640")]
    [InlineData("-3000 200 1100 640")]
    [InlineData("not a place")]
    public void A_place_off_every_display_or_unreadable_is_forgotten_and_the_window_opens_centred(string kept)
    {
        File.WriteAllText(Path.Combine(_folder, "window-place.txt"), kept);

        using (Start())
        {
            var (x, y, w, h) = Geometry();
            Assert.Equal((1366, 768), (w, h));
            Assert.Equal((0, 0), (x, y));
        }
    }

    private SoakProgram Start()
    {
        var program = new SoakProgram(_x.Display, _folder, 0, 0, verbose: false, arguments: ["--mute"]);
        _x.FocusProgramWindow();
        return program;
    }

    private (int X, int Y, int Width, int Height) Geometry()
    {
        var window = _x.XDoTool("search --sync --onlyvisible --name ^Pelloria$").Split('\n')[0];
        var text = _x.XDoTool($"getwindowgeometry {window}");
        var position = PositionLine().Match(text);
        var size = SizeLine().Match(text);
        Assert.True(position.Success && size.Success, text);
        return (int.Parse(position.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(position.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(size.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private const int SigTerm = 15;

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [GeneratedRegex(@"Position: (-?\d+),(-?\d+)")]
    private static partial Regex PositionLine();

    [GeneratedRegex(@"Geometry: (\d+)x(\d+)")]
    private static partial Regex SizeLine();
}

/// <summary>Where the window opens for displays side by side: a laptop at 0,0 and a large monitor to its right.</summary>
public sealed class WindowPlaceFitTests
{
    private static readonly WindowPlace[] Displays = [new(0, 0, 1366, 740), new(1366, 0, 2560, 1410)];

    [Theory]
    [InlineData(null, 0, 0, 1366, 740)]                             // no place kept: as large as the laptop allows, centred
    [InlineData("1500 100 1920 1080", 1500, 100, 1920, 1080)]       // kept on the monitor: back there
    [InlineData("3000 900 1920 1080", 2006, 330, 1920, 1080)]       // mostly on the monitor, partly off it: moved inside
    [InlineData("1000 100 1200 700", 1366, 100, 1200, 700)]         // across both, most on the monitor: onto the monitor
    [InlineData("-500 -300 1200 700", 0, 0, 1200, 700)]             // partly above and left of the laptop: onto it
    [InlineData("9000 100 1200 700", 83, 20, 1200, 700)]            // off every display: centred on the first at its size
    public void A_kept_place_comes_back_inside_a_display_or_the_window_is_centred_on_the_first(string? kept, int x, int y, int width, int height)
    {
        WindowPlace? remembered = kept is null ? null : Parse(kept);
        var asked = remembered ?? new WindowPlace(0, 0, 1920, 1080);

        var place = WindowPlace.Fit(Displays, remembered, asked.Width, asked.Height, 1024, 600);

        Assert.Equal(new WindowPlace(x, y, width, height), place);
        Assert.Contains(Displays, d => d.OverlapArea(place) == (long)place.Width * place.Height);
    }

    [Fact]
    public void A_display_smaller_than_the_windows_minimum_keeps_the_title_bar_on_it()
    {
        var place = WindowPlace.Fit([new WindowPlace(0, 0, 800, 480)], null, 1920, 1080, 1024, 600);

        Assert.Equal(new WindowPlace(0, 0, 1024, 600), place);
    }

    private static WindowPlace Parse(string text)
    {
        var f = text.Split(' ').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new WindowPlace(f[0], f[1], f[2], f[3]);
    }
}
