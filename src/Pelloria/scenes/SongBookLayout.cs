using Pelloria.Engine.Scene;

namespace Pelloria.Scenes;

/// <summary>The song book scene's layout.</summary>
internal static class SongBookLayout
{
    public static void Build() => _ = new SceneObject("SongBook");
}
