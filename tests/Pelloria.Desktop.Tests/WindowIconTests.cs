using System.Diagnostics;
using System.Globalization;

namespace Pelloria.Desktop.Tests;

/// <summary>The window carries the app's icon, read back from the X server by xprop as a task bar reads it.</summary>
[Collection(SdlCollection.Name)]
public sealed class WindowIconTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-icon-x-").FullName;

    public WindowIconTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void TheWindowShowsTheDrawnIconWithItsColoursAndClearCorners()
    {
        using var app = new RunningApp(new DesktopOptions { DataDirectory = _folder, Width = 1024, Height = 600, Mute = true }, new DemoGameLoop());
        var window = _x.XDoTool("search --sync --name ^Pelloria$").Split('\n')[0];

        // _NET_WM_ICON: width, height, then one ARGB word per pixel, rows from the top.
        var words = XProp(window, "-notype 32c _NET_WM_ICON").Split('=', 2)[1]
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(w => uint.Parse(w, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal((256u, 256u), (words[0], words[1]));
        uint Pixel(int x, int y) => words[2 + (y * 256) + x];

        // The rounded tile leaves the corner see-through; the star is gold and the first key's tip red,
        // so the channels reached the desktop in their order.
        Assert.Equal(0u, Pixel(0, 0) >> 24);
        Assert.Equal(0xFFFFD84Du, Pixel(65, 66));
        Assert.Equal(0xFFFF6161u, Pixel(36, 236));
        Assert.Contains("\"org.pelloria.Pelloria\"", XProp(window, "WM_CLASS"), StringComparison.Ordinal);
    }

    private string XProp(string window, string arguments)
    {
        var start = new ProcessStartInfo("xprop", $"-id {window} {arguments}") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = _x.Display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(10_000), "xprop did not finish within 10 s.");
        Assert.True(process.ExitCode == 0, $"xprop failed: {process.StandardError.ReadToEnd()}");
        return output.Result;
    }
}
