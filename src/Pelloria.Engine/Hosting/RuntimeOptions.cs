using Pelloria.Engine.Platform;

namespace Pelloria.Engine.Hosting;

/// <summary>How a game runtime is set up, by the desktop program or the headless host.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Songs and preferences go there.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Exports go there; null means the data directory.</summary>
    public string? ApplicationDataDirectory { get; init; }

    /// <summary>Folder of shipped assets; null means "assets" beside the program.</summary>
    public string? AssetsDirectory { get; init; }

    /// <summary>The scene loaded first; the game names it.</summary>
    public required string StartScene { get; init; }

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    public DeviceProfile Device { get; init; } = DeviceProfile.Desktop;

    public int SampleRate { get; init; } = 48000;

    /// <summary>The system's save dialog; null leaves one that answers every question "cancelled".</summary>
    public ISaveFileDialog? SaveDialog { get; init; }
}
