using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop;

/// <summary>The one place that decides which game the desktop program runs.</summary>
public static class GameFactory
{
    /// <summary>Creates the game for a window. Until the real game is wired in, a splash screen.</summary>
    public static IGameLoop Create(GameLoopContext context) => new SplashGameLoop(context);
}
