using Pelloria.Engine.Platform;

namespace Pelloria.Engine.Hosting;

/// <summary>Options of a <see cref="HeadlessHost"/>.</summary>
public sealed record HostOptions
{
    /// <summary>Songs and preferences go there; null makes a fresh temporary folder.</summary>
    public string? DataDirectory { get; init; }

    public string? AssetsDirectory { get; init; }

    /// <summary>The scene loaded first; the game names it.</summary>
    public required string StartScene { get; init; }

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    public DeviceProfile Device { get; init; } = DeviceProfile.Desktop;

    public int SampleRate { get; init; } = 48000;
}
