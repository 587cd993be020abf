using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UIFoundation;

public sealed class ManyChildrenCullingTests
{
    private sealed class Box : Graphic;

    [Fact]
    public void Only_children_inside_the_clip_are_drawn_and_they_still_take_hits_after_scrolling()
    {
        RectTransform content = null!;
        var boxes = new List<Box>();
        using var host = FoundationHost.Build(canvas =>
        {
            var viewport = new SceneObject("Viewport", new RectTransform(), canvas.transform);
            var vrt = (RectTransform)viewport.transform;
            vrt.anchorMin = vrt.anchorMax = vrt.pivot = Vector2.Zero;
            vrt.sizeDelta = new Vector2(1000, 100);
            viewport.AddComponent<RectMask>();
            content = new SceneObject("Content", new RectTransform(), vrt).transform as RectTransform ?? throw new InvalidOperationException();
            content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
            content.sizeDelta = new Vector2(100 * 1000, 100);
            for (var i = 0; i < 1000; i++)
            {
                var bar = new SceneObject("Bar" + i, new RectTransform(), content);
                var rt = (RectTransform)bar.transform;
                rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
                rt.sizeDelta = new Vector2(90, 100);
                rt.anchoredPosition = new Vector2(i * 100, 0);
                boxes.Add(bar.AddComponent<Box>());
            }
        });
        host.Step(0.02f);
        Assert.Equal(10, host.Runtime.DrawList.IndexCount / 6);

        host.Do(() => content.anchoredPosition = new Vector2(-50_000, 0));
        host.Step(0.02f);
        Assert.Equal(10, host.Runtime.DrawList.IndexCount / 6);
        Assert.Equal("Bar500", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(10, 50)))?.name);
        Assert.Equal("Bar509", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(950, 50)))?.name);

        // A bar that moves into view is found although nothing else changed.
        host.Do(() => ((RectTransform)boxes[3].transform).anchoredPosition = new Vector2(50_250, 0));
        host.Step(0.02f);
        Assert.Equal("Bar3", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(295, 50)))?.name);
    }
}
