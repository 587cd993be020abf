using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Platform;

namespace Pelloria.Engine.Hosting;

/// <summary>
/// How a game is set up, from the command line to the runtime: the headless host takes it as it is,
/// and the desktop program's own options extend it with what only a window needs.
/// </summary>
public record HostOptions
{
    /// <summary>Songs and preferences go there; null makes a fresh temporary folder (headless) or the platform's usual place (desktop).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Exports go there; null means the data directory.</summary>
    public string? ApplicationDataDirectory { get; init; }

    /// <summary>Folder of shipped assets; null means "assets" beside the program.</summary>
    public string? AssetsDirectory { get; init; }

    /// <summary>The scene loaded first.</summary>
    public string StartScene { get; init; } = "Start";

    /// <summary>The game's screen in pixels (the desktop sets it from the window, or the simulated phone).</summary>
    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    public DeviceProfile Device { get; init; } = DeviceProfile.Desktop;

    public int SampleRate { get; init; } = 48000;

    /// <summary>The system's file dialogs; null where there are none (headless, offscreen).</summary>
    public IFileDialogs? FileDialogs { get; init; }

    /// <summary>Where the game's log lines go besides the host's own; empty leaves the console to a runtime without a host.</summary>
    public ILogSink[] LogSinks { get; init; } = [];
}
