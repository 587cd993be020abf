using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.TestSupport;

/// <summary>
/// A bare host whose one scene is built by the test: a 1000 × 500 screen and a canvas at scale 1, so
/// canvas units are screen pixels (y up from the bottom) and a rectangle placed with <see cref="Place"/>
/// at (x, y) has its lower-left corner at that screen pixel.
/// </summary>
internal static class SceneHost
{
    public const int Width = 1000;
    public const int Height = 500;

    /// <param name="setUp">Runs on the world before the scene is built, e.g. to give it a default font.</param>
    public static HeadlessHost Build(Action<RectTransform> build, DeviceProfile? device = null, Action<World>? setUp = null)
    {
        var host = new HeadlessHost(
            new HostOptions { StartScene = "Main", ScreenWidth = Width, ScreenHeight = Height, Device = device ?? DeviceProfile.Desktop },
            w =>
            {
                setUp?.Invoke(w);
                w.Scenes.Register("Main", _ =>
                {
                    var canvas = new SceneObject("Canvas", new RectTransform(), null);
                    canvas.AddComponent<Canvas>();
                    build((RectTransform)canvas.transform);
                });
            });
        host.Step(0.02f);
        return host;
    }

    /// <summary>A rectangle with its lower-left corner at (x, y) of its parent.</summary>
    public static RectTransform Place(Transform parent, string name, float x, float y, float width, float height)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt, parent);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>The host takes pointer positions with y from the top.</summary>
    public static Vector2 Screen(float x, float yUp) => new(x, Height - yUp);
}
