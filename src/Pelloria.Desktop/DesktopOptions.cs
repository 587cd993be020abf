using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop;

/// <summary>
/// What the command line asked for: the game's own options, which go on to the runtime as they are,
/// and what only the desktop program needs (the window, the terminal, a screenshot run).
/// </summary>
public sealed record DesktopOptions : HostOptions
{
    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    /// <summary>Every log line on the console; otherwise only warnings and errors, and the rest in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>When set, render <see cref="Frames"/> frames offscreen, write this PNG and exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 1;

    /// <summary>Window (or screenshot) size in pixels; the game's screen follows from it once the window is open.</summary>
    public int Width { get; init; } = 1920;

    public int Height { get; init; } = 1080;

    /// <summary>True when --size was given: the window takes that size instead of the one it was last closed at.</summary>
    public bool SizeGiven { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }
}
