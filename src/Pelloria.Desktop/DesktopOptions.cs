namespace Pelloria.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>Scene to start in; null leaves the choice to the game.</summary>
    public string? Scene { get; init; }

    public DeviceKind Device { get; init; } = DeviceKind.Desktop;

    /// <summary>Folder for songs and preferences; null means the platform's usual place.</summary>
    public string? DataDirectory { get; init; }

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    /// <summary>Every log line on the console; otherwise only warnings and errors, and the rest in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>When set, render <see cref="Frames"/> frames offscreen, write this PNG and exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 1;

    /// <summary>Window (or screenshot) size in pixels.</summary>
    public int Width { get; init; } = 1920;

    public int Height { get; init; } = 1080;

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }
}
