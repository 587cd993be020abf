/*
 * Checks how UIOrientationHandler anchors two panels and a divider to the shape of the screen.
 * Panels adds a small canvas with the handler to the scene that is already running, and the
 * following step lets the handler lay it out before the anchors are compared.
 */
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Shell;

public sealed class UIOrientationHandlerTests
{
    /// <summary>
    /// The three rects are assigned before the handler is attached, so it has its targets from its
    /// first callback on.
    /// </summary>
    private static (RectTransform Blue, RectTransform Red, RectTransform Divider) Panels(HeadlessHost host) => host.Do(() =>
    {
        var canvas = new SceneObject("Panels", new RectTransform(), null);
        canvas.AddComponent<Canvas>();
        RectTransform Child(string name) => (RectTransform)new SceneObject(name, new RectTransform(), canvas.transform).transform;
        var blue = Child("Blue");
        var red = Child("Red");
        var divider = Child("Divider");
        canvas.AddComponent(new UIOrientationHandler { bluePanel = blue, redPanel = red, centerDivider = divider });
        return (blue, red, divider);
    });

    [Theory]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(2400, 1080, 0.45f)]
    [InlineData(1000, 1000, 1f)]
    public void Side_by_side_the_blue_panel_is_a_square_as_tall_as_the_screen(int width, int height, float split)
    {
        using var host = ShellHost.Start(width: width, height: height);
        var (blue, red, divider) = Panels(host);

        host.Step(0.02f);

        // The split is height over width: 1080 / 1920 = 0.5625, which makes the blue panel 1080
        // pixels wide. On a square screen it is 1 and the red panel has no width left.
        Assert.Equal((Vector2.Zero, new Vector2(split, 1f), new Vector2(0f, 1f)), (blue.anchorMin, blue.anchorMax, blue.pivot));
        Assert.Equal((new Vector2(split, 0f), Vector2.One, new Vector2(1f, 0f)), (red.anchorMin, red.anchorMax, red.pivot));
        // Both anchors share one x, so sizeDelta.X is the divider's real width of 3, while its
        // height stretches with the screen.
        Assert.Equal((new Vector2(split, 0f), new Vector2(split, 1f), new Vector2(3f, 0f)), (divider.anchorMin, divider.anchorMax, divider.sizeDelta));
        Assert.Equal((new Vector2(0.5f, 0.5f), Vector2.Zero), (divider.pivot, divider.anchoredPosition));
    }

    [Fact]
    public void A_screen_taller_than_wide_stacks_the_panels_and_a_turn_back_splits_them_again()
    {
        using var host = ShellHost.Start(width: 1080, height: 1920);
        var (blue, red, divider) = Panels(host);
        host.Step(0.02f);

        Assert.Equal((new Vector2(0f, 0.5f), Vector2.One), (blue.anchorMin, blue.anchorMax));
        Assert.Equal((Vector2.Zero, new Vector2(1f, 0.5f)), (red.anchorMin, red.anchorMax));
        // Here the anchors share one y, so the 3 moves to the height and the width stretches.
        Assert.Equal((new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 3f)), (divider.anchorMin, divider.anchorMax, divider.sizeDelta));

        // The same handler has already laid out once, so this shows that it follows later changes
        // of size.
        host.Input.Resize(1920, 1080);
        host.Step(0.02f);

        Assert.Equal(new Vector2(0.5625f, 1f), blue.anchorMax);
    }
}
