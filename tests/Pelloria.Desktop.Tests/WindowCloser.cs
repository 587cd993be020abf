using System.Diagnostics;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// Closes a window as a window manager does when its close button is clicked: a WM_DELETE_WINDOW
/// message to the window, sent by python3-xlib (xdotool's windowclose destroys the window instead).
/// </summary>
internal static class WindowCloser
{
    private const string Python = "/usr/bin/python3";

    private const string Script = """
        import sys
        from Xlib import display, X, protocol
        d = display.Display()
        w = d.create_resource_object('window', int(sys.argv[1], 0))
        protocols = d.intern_atom('WM_PROTOCOLS')
        delete = d.intern_atom('WM_DELETE_WINDOW')
        w.send_event(protocol.event.ClientMessage(window=w, client_type=protocols, data=(32, [delete, X.CurrentTime, 0, 0, 0])), event_mask=X.NoEventMask)
        d.flush()
        """;

    /// <summary>Where python3-xlib lives, as tests/outside-tools.txt names it.</summary>
    public const string XlibFolder = "/usr/lib/python3/dist-packages/Xlib";

    public static void Close(XvfbFixture x, string window) =>
        Assert.True(Run(["-c", Script, window], x.Display) == 0, "the close request could not be sent to window " + window);

    private static int Run(string[] arguments, string display)
    {
        var start = new ProcessStartInfo(Python) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            return -1;
        }
        return process.ExitCode;
    }
}

/// <summary>A real-window test that closes the window as its close button would; skipped outside CI, naming the package, without python3-xlib.</summary>
public sealed class WindowCloseFactAttribute : FactAttribute
{
    public WindowCloseFactAttribute() => Skip = XvfbFixture.SkipReason(WindowCloser.XlibFolder);
}
