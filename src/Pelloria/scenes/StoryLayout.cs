using Pelloria.Engine.Scene;

namespace Pelloria.Scenes;

/// <summary>The storybook scene's layout.</summary>
internal static class StoryLayout
{
    public static void Build() => _ = new SceneObject("Story");
}
