using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop;

/// <summary>The one place that decides which game the desktop program runs.</summary>
public static class GameFactory
{
    /// <summary>Creates the game for a window.</summary>
    public static IGameLoop Create(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return StatusReportingGame.Wrap(PelloriaApp.CreateRuntime(options), PelloriaApp.SoundStatus);
    }
}
