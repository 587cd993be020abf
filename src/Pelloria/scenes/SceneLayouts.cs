/*
 * Registers a factory for each of three scene names with the world; each factory ignores its
 * argument and returns a new named scene object.
 */
using Pelloria.Engine.Scene;

namespace Pelloria.Scenes;

/// <summary>The three scene layouts by name.</summary>
internal static class SceneLayouts
{
    public static void Register(World world)
    {
        world.Scenes.Register(PelloriaApp.StartScene, _ => new SceneObject("Start Menu"));
        world.Scenes.Register(PelloriaApp.StoryScene, _ => new SceneObject("Story"));
        world.Scenes.Register(PelloriaApp.SongBookScene, _ => new SceneObject("SongBook"));
    }
}
