/*
 * Pairs each of the app's scene names with the layout class that builds that scene, as a callback
 * that ignores its argument.
 */
using Pelloria.Engine.Scene;

namespace Pelloria.Scenes;

/// <summary>The three scene layouts by name.</summary>
internal static class SceneLayouts
{
    public static void Register(World world)
    {
        world.Scenes.Register(PelloriaApp.StartScene, _ => StartLayout.Build());
        world.Scenes.Register(PelloriaApp.StoryScene, _ => StoryLayout.Build());
        world.Scenes.Register(PelloriaApp.SongBookScene, _ => SongBookLayout.Build());
    }
}
