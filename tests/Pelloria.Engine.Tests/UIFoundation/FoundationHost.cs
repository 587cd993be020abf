using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Tests.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UIFoundation;

/// <summary>A host at the default 1920 × 1080 whose one scene is a canvas the test fills, with the test font as default.</summary>
internal static class FoundationHost
{
    public static HeadlessHost Build(Action<RectTransform> build) =>
        new(new HostOptions { StartScene = "Main" }, w => TestFonts.WithDefaultFont(w).Scenes.Register("Main", _ =>
        {
            var canvasObject = new SceneObject("Canvas", new RectTransform(), null);
            canvasObject.AddComponent<Canvas>();
            build((RectTransform)canvasObject.transform);
        }));
}
