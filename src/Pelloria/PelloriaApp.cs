using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria;

/// <summary>Builds the game: its three scenes, its services, and the hosts that run it.</summary>
public static class PelloriaApp
{
    public const string StartScene = "Start";
    public const string StoryScene = "Story";
    public const string SongBookScene = "SongBook";

    /// <summary>Sets up a world: registers the scenes and the engine services the game uses.</summary>
    public static void SetUp(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Scenes.SceneLayouts.Register(world);
    }

    /// <summary>A headless host running the game, for tests and tools.</summary>
    public static HeadlessHost CreateHeadless(HostOptions options) => new(options, SetUp);

    /// <summary>The game behind the backend contract, for the desktop program.</summary>
    public static GameRuntime CreateRuntime(RuntimeOptions options, params Engine.Diagnostics.ILogSink[] sinks) =>
        new(options, SetUp, sinks);
}
