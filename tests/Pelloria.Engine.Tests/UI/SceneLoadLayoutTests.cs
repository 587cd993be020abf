using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

/// <summary>
/// A scene's behaviours read the same rectangles in their wake and start-up whether the scene is the
/// first one or is loaded in the middle of a run: the piano laid out its keys at zero width when it was
/// reached from the menu.
/// </summary>
public sealed class SceneLoadLayoutTests
{
    private sealed class SizeProbe : Behaviour
    {
        public Vector2 AtWake;
        public Vector2 AtStart;
        public Vector2 ChildAtStart;

        protected override void Awake() => AtWake = ((RectTransform)transform).Size;

        protected override void Start()
        {
            AtStart = ((RectTransform)transform).Size;
            ChildAtStart = ((RectTransform)transform.GetChild(0)).Size;
        }
    }

    private static void Build(World world)
    {
        var canvas = new SceneObject("Canvas", new RectTransform(), null);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new CanvasScaler { referenceResolution = new Vector2(1920f, 1080f), matchWidthOrHeight = 0.5f });
        var panel = new RectTransform();
        _ = new SceneObject("Panel", panel, canvas.transform);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = new Vector2(1f, 0.5f);
        panel.sizeDelta = new Vector2(-20f, 0f);
        // A layout group sizes the child only in a layout pass, so the start-up sees it only when the
        // scene was laid out before its start-ups ran.
        var group = panel.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        var child = new RectTransform();
        _ = new SceneObject("Child", child, panel);
        panel.sceneObject.AddComponent<SizeProbe>();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(2400, 1080)]
    public void A_scene_loaded_mid_run_sees_the_sizes_a_first_scene_sees(int width, int height)
    {
        using var first = new HeadlessHost(new HostOptions { StartScene = "Panel", ScreenWidth = width, ScreenHeight = height }, w =>
        {
            w.Scenes.Register("Panel", Build);
        });
        first.Step(0.02f);
        var direct = first.Find<SizeProbe>()!;

        using var later = new HeadlessHost(new HostOptions { StartScene = "Empty", ScreenWidth = width, ScreenHeight = height }, w =>
        {
            w.Scenes.Register("Empty", _ => { });
            w.Scenes.Register("Panel", Build);
        });
        later.Step(0.02f);
        later.Do(() => SceneManager.LoadScene("Panel"));
        later.Step(0.02f);
        var reached = later.Find<SizeProbe>()!;

        Assert.True(direct.AtWake.X > 0, $"the first scene's panel had width {direct.AtWake.X} at its wake");
        Assert.Equal(direct.AtWake, reached.AtWake);
        Assert.Equal(direct.AtStart, reached.AtStart);
        Assert.Equal(direct.ChildAtStart, reached.ChildAtStart);
        Assert.True(reached.ChildAtStart.X > 0, "the layout group's child had no width at the start-up");
    }
}
