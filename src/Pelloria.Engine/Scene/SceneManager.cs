namespace Pelloria.Engine.Scene;

/// <summary>Scene loading as behaviours call it: loads take effect at the start of the next frame.</summary>
public static class SceneManager
{
    private static World RequireWorld() =>
        World.Current ?? throw new InvalidOperationException("No game is running on this thread.");

    public static void LoadScene(string name) => RequireWorld().LoadScene(name);

    public static string ActiveSceneName => World.Current?.ActiveSceneName ?? string.Empty;

    /// <summary>Raised after a scene's objects woke and before their start-ups, with the scene's name.</summary>
    public static event Action<string>? sceneLoaded
    {
        add => RequireWorld().SceneLoaded += value;
        remove
        {
            var world = World.Current;
            if (world is not null)
            {
                world.SceneLoaded -= value;
            }
        }
    }
}
