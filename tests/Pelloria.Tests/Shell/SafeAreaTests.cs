/*
 * Checks how SafeArea sets a panel's anchors from the screen's safe area. The Panel helper builds
 * a canvas, a parent and a panel, and the component does its work when the host steps, so each
 * test steps before reading the anchors. On the 2400 wide phone the safe area runs from 100 to
 * 2300, which gives the fractions expected here.
 */
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Shell;

public sealed class SafeAreaTests
{
    /// <summary>
    /// The starting anchors differ from the results expected of the plain variant, so an untouched
    /// panel cannot pass. A parentLeft above 0 narrows the parent, to show whether screen fractions
    /// are converted into the parent's own.
    /// </summary>
    private static (RectTransform Parent, RectTransform Panel) Panel(HeadlessHost host, bool text, float parentLeft = 0f) => host.Do(() =>
    {
        var canvas = new SceneObject("Panels", new RectTransform(), null);
        canvas.AddComponent<Canvas>();
        var parent = (RectTransform)new SceneObject("Parent", new RectTransform(), canvas.transform).transform;
        parent.anchorMin = new Vector2(parentLeft, 0f);
        parent.anchorMax = Vector2.One;
        var panel = (RectTransform)new SceneObject("Panel", new RectTransform(), parent).transform;
        panel.anchorMin = new Vector2(0.2f, 0.3f);
        panel.anchorMax = new Vector2(0.7f, 0.8f);
        panel.sceneObject.AddComponent(new SafeArea { bText = text });
        return (parent, panel);
    });

    [Fact]
    public void On_the_desktop_the_panel_fills_its_parent()
    {
        using var host = ShellHost.Start();
        var (_, panel) = Panel(host, text: false);

        host.Step(0.02f);

        Assert.Equal((Vector2.Zero, Vector2.One), (panel.anchorMin, panel.anchorMax));
    }

    [Fact]
    public void On_the_phone_the_panel_takes_the_safe_area_and_follows_a_resize()
    {
        using var host = ShellHost.Start(device: DeviceProfile.Phone, width: 2400, height: 1080);
        var (_, panel) = Panel(host, text: false);
        host.Step(0.02f);

        Assert.Equal(new Vector2(100f / 2400f, 0f), panel.anchorMin);
        Assert.Equal(new Vector2(2300f / 2400f, 1f), panel.anchorMax);

        // At half the size the safe area ends at 1150 of 1200. That is the same fraction as 2300
        // of 2400, about 0.958, so the right anchor keeps its value.
        host.Input.Resize(1200, 540);
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(new Vector2(1150f / 1200f, 1f), panel.anchorMax);
    }

    /// <summary>
    /// Anchors are fractions of the parent. When the parent covers only the right half, 0.9583 of
    /// the screen becomes (0.9583 - 0.5) / 0.5, about 0.9167.
    /// </summary>
    [Theory]
    [InlineData(0f, 2300f / 2400f)]
    [InlineData(0.5f, ((2300f / 2400f) - 0.5f) / 0.5f)]
    public void The_text_variant_moves_only_the_right_edge_into_its_parent(float parentLeft, float right)
    {
        using var host = ShellHost.Start(device: DeviceProfile.Phone, width: 2400, height: 1080);
        var (_, panel) = Panel(host, text: true, parentLeft);

        host.Step(0.02f);

        // The lower left anchor keeps the helper's values. The upper right one changes in both
        // directions, with Y going from 0.8 to 1.
        Assert.Equal(new Vector2(0.2f, 0.3f), panel.anchorMin);
        Assert.Equal(right, panel.anchorMax.X, 5);
        Assert.Equal(1f, panel.anchorMax.Y);
        // The logged numbers are the safe area's right edge as a fraction of the screen, before
        // conversion, and the parent's left anchor.
        Assert.Contains(host.Log.Lines, l => l.Text == $"{2300f / 2400f},{parentLeft}");
    }

    [Fact]
    public void The_settings_corner_keeps_the_gear_inside_the_phones_safe_area()
    {
        using var host = ShellHost.Start(device: DeviceProfile.Phone, width: 2400, height: 1080);
        host.Step(0.02f);

        var corner = (RectTransform)host.FindObject(SettingsPaths.SafePanel)!.transform;
        Assert.Equal(2300f / 2400f, corner.anchorMax.X, 5);
    }
}
