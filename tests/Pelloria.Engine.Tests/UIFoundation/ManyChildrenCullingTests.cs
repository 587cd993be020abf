using System.Numerics;
using Pelloria.Engine.Hosting;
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
        using var host = ClippedStrip(c =>
        {
            content = c;
            boxes = AddBars(content, 0, 1000);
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

    [Fact]
    public void A_parent_that_keeps_room_for_many_children_draws_what_its_clip_shows_while_it_grows()
    {
        RectTransform content = null!;
        using var host = ClippedStrip(c =>
        {
            content = c;
            content.EnsureChildCapacity(1000);
            AddBars(content, 0, 15);
        });
        host.Step(0.02f);
        Assert.Equal(10, host.Runtime.DrawList.IndexCount / 6);

        host.Do(() =>
        {
            AddBars(content, 15, 30);
            content.anchoredPosition = new Vector2(-1950, 0);
        });
        host.Step(0.02f);

        // Bars 19 to 29 meet the clip, the first and the last in part.
        Assert.Equal(11, host.Runtime.DrawList.IndexCount / 6);
        Assert.Equal("Bar25", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(560, 50)))?.name);
        Assert.Equal("Bar29", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(960, 50)))?.name);
    }

    [Fact]
    public void Rows_of_a_short_list_scrolled_out_of_the_clip_draw_neither_themselves_nor_their_parts()
    {
        RectTransform content = null!;
        using var host = ClippedStrip(c =>
        {
            content = c;
            // Fewer rows than a parent needs to be indexed: each row is a box with a box inside it, as a song row is.
            foreach (var row in AddBars(content, 0, 100))
            {
                var part = new SceneObject("Part", new RectTransform(), row.transform);
                var prt = (RectTransform)part.transform;
                prt.anchorMin = prt.anchorMax = prt.pivot = Vector2.Zero;
                prt.sizeDelta = new Vector2(40, 40);
                part.AddComponent<Box>();
            }
        });
        host.Step(0.02f);

        // Bars 0 to 9 meet the clip, each with its part: nothing of the other 90 rows is drawn.
        Assert.Equal(20, host.Runtime.DrawList.IndexCount / 6);
        host.Do(() => content.anchoredPosition = new Vector2(-5_000, 0));
        host.Step(0.02f);
        Assert.Equal(20, host.Runtime.DrawList.IndexCount / 6);
        Assert.Equal("Bar55", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(560, 80)))?.name);
    }

    // A 1000 × 100 clip over a content strip 100 000 wide, its children filled in by the caller.
    private static HeadlessHost ClippedStrip(Action<RectTransform> fill) => FoundationHost.Build(canvas =>
    {
        var viewport = new SceneObject("Viewport", new RectTransform(), canvas.transform);
        var vrt = (RectTransform)viewport.transform;
        vrt.anchorMin = vrt.anchorMax = vrt.pivot = Vector2.Zero;
        vrt.sizeDelta = new Vector2(1000, 100);
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", new RectTransform(), vrt).transform as RectTransform ?? throw new InvalidOperationException();
        content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
        content.sizeDelta = new Vector2(100 * 1000, 100);
        fill(content);
    });

    // Bars 90 wide, one every 100 units.
    private static List<Box> AddBars(RectTransform content, int from, int to)
    {
        var boxes = new List<Box>();
        for (var i = from; i < to; i++)
        {
            var bar = new SceneObject("Bar" + i, new RectTransform(), content);
            var rt = (RectTransform)bar.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(90, 100);
            rt.anchoredPosition = new Vector2(i * 100, 0);
            boxes.Add(bar.AddComponent<Box>());
        }
        return boxes;
    }
}
