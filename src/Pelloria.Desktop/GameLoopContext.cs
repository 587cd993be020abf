using Pelloria.Engine.Mathematics;

namespace Pelloria.Desktop;

/// <summary>What a game needs to know to start inside the desktop program.</summary>
public sealed record GameLoopContext
{
    /// <summary>The game's screen in pixels: the window's pixel size, or the simulated phone's.</summary>
    public required int ScreenWidth { get; init; }

    public required int ScreenHeight { get; init; }

    /// <summary>Part of the screen not covered by notch or rounded corners, in screen pixels, origin top-left.</summary>
    public required Rect SafeArea { get; init; }

    public required int SampleRate { get; init; }

    /// <summary>Existing folder for songs and preferences.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Scene named on the command line, or null for the game's own start scene.</summary>
    public string? StartScene { get; init; }

    /// <summary>"desktop" or "phone".</summary>
    public required string DeviceProfile { get; init; }

    /// <summary>True when the program plays no sound (the game may skip audio work).</summary>
    public bool Mute { get; init; }

    /// <summary>The system's save dialog; null where there is none (offscreen).</summary>
    public Pelloria.Engine.Platform.ISaveFileDialog? SaveDialog { get; init; }

    /// <summary>Where the game's log lines go (the terminal and the log file); empty leaves the game's default.</summary>
    public Pelloria.Engine.Diagnostics.ILogSink[] LogSinks { get; init; } = [];

    /// <summary>The system's file dialogs for this window; null where there are none (offscreen runs).</summary>
    public Pelloria.Engine.Platform.IFileDialogs? FileDialogs { get; init; }
}
