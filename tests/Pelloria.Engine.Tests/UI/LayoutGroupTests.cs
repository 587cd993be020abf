/*
 * Checks how layout groups and size fitters place and size their children. Each test builds a
 * small tree in the UiHost.Build callback and reads the result straight afterwards, so the first
 * layout has to be done when Build returns. Later changes to the tree are followed by ui.Step,
 * which gives the layout a frame to run again. Most results are read through BoxOf and Boxes,
 * which turn y-up rectangles into boxes measured from the parent's upper-left corner.
 */
using System.Numerics;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_inside_padding_and_spacing()
    {
        RectTransform group = null!;
        using var ui = UiHost.Build(canvas =>
        {
            group = UiHost.Place(canvas, "List", 100, 50, 200, 400);
            UiHost.Add(group, new VerticalLayoutGroup { padding = new RectOffset(10, 10, 10, 10), spacing = 5, childForceExpandHeight = false });
            for (var i = 0; i < 3; i++)
            {
                UiHost.Add(UiHost.Place(group, "Row" + i, 0, 0, 30, 30), new LayoutElement { preferredHeight = 50 });
            }
        });

        // The width is 200 less 10 of padding on both sides, 180. The tops are 10, then 10 + 50 +
        // 5 = 65, then 65 + 50 + 5 = 120. The placed size of 30 by 30 is overridden.
        Assert.Equal([new(10, 10, 180, 50), new(10, 65, 180, 50), new(10, 120, 180, 50)], Boxes(group));
    }

    [Fact]
    public void Force_expand_shares_the_width_and_alignment_centres_children_that_do_not_fill()
    {
        RectTransform expanded = null!, centred = null!;
        using var ui = UiHost.Build(canvas =>
        {
            expanded = UiHost.Place(canvas, "Expanded", 0, 0, 300, 100);
            UiHost.Add(expanded, new HorizontalLayoutGroup());
            centred = UiHost.Place(canvas, "Centred", 0, 200, 300, 100);
            UiHost.Add(centred, new HorizontalLayoutGroup
            {
                spacing = 10,
                childAlignment = TextAnchor.MiddleCenter,
                childForceExpandWidth = false,
                childForceExpandHeight = false,
            });
            for (var i = 0; i < 3; i++)
            {
                // These children have no LayoutElement, so their equal shares of 300 / 3 = 100
                // come from the force-expand default alone.
                UiHost.Place(expanded, "E" + i, 0, 0, 10, 10);
                UiHost.Add(UiHost.Place(centred, "C" + i, 0, 0, 10, 10), new LayoutElement { preferredWidth = 50, preferredHeight = 40 });
            }
        });

        Assert.Equal([new(0, 0, 100, 100), new(100, 0, 100, 100), new(200, 0, 100, 100)], Boxes(expanded));
        // The row needs 3 × 50 + 2 × 10 = 170, so it starts at (300 - 170) / 2 = 65 and advances
        // by 60. Vertically (100 - 40) / 2 = 30 is left above each child.
        Assert.Equal([new(65, 30, 50, 40), new(125, 30, 50, 40), new(185, 30, 50, 40)], Boxes(centred));
    }

    [Fact]
    public void Children_the_group_does_not_size_keep_their_size()
    {
        RectTransform group = null!;
        using var ui = UiHost.Build(canvas =>
        {
            group = UiHost.Place(canvas, "Row", 0, 0, 300, 100);
            UiHost.Add(group, new HorizontalLayoutGroup { childControlWidth = false, childControlHeight = false, childForceExpandWidth = false, spacing = 5 });
            UiHost.Place(group, "A", 0, 0, 40, 20);
            UiHost.Place(group, "B", 0, 0, 60, 30);
        });

        // The group only positions these children: B starts at A's own width plus the spacing, 40
        // + 5 = 45, and both keep the size they were placed with.
        Assert.Equal([new(0, 0, 40, 20), new(45, 0, 60, 30)], Boxes(group));
    }

    [Fact]
    public void Deactivating_adding_and_resizing_children_lays_the_group_out_again()
    {
        RectTransform group = null!;
        LayoutElement first = null!;
        using var ui = UiHost.Build(canvas =>
        {
            group = UiHost.Place(canvas, "List", 0, 0, 100, 400);
            UiHost.Add(group, new VerticalLayoutGroup { childForceExpandHeight = false });
            first = UiHost.Add(UiHost.Place(group, "A", 0, 0, 10, 10), new LayoutElement { preferredHeight = 50 });
            UiHost.Add(UiHost.Place(group, "B", 0, 0, 10, 10), new LayoutElement { preferredHeight = 50 });
        });

        first.sceneObject.SetActive(false);
        ui.Step();
        // The inactive A keeps index 0 in the child list but takes no room, so B is still child 1
        // and moves up to the top.
        Assert.Equal(0f, BoxOf(group.GetChild(1)).Y);

        // Three changes are made before one step, so a single new layout has to take in all of
        // them: the tops become 0, 80 and 80 + 50 = 130.
        first.sceneObject.SetActive(true);
        first.preferredHeight = 80;
        UiHost.Add(UiHost.Place(group, "C", 0, 0, 10, 10), new LayoutElement { preferredHeight = 20 });
        ui.Step();
        Assert.Equal([new(0, 0, 100, 80), new(0, 80, 100, 50), new(0, 130, 100, 20)], Boxes(group));

        Engine.Scene.EngineObject.Destroy(group.GetChild(0).sceneObject);
        // Index 0 is meant to be B here, which requires A to have left the child list, so the
        // frames have to run before the read.
        ui.Step(2);
        Assert.Equal(0f, BoxOf(group.GetChild(0)).Y);
    }

    /// <summary>
    /// The fourth cell tells the column counts apart. In the flexible case the width decides: 330
    /// is left after the padding, three columns need 3 × 100 + 2 × 10 = 320 and a fourth would need
    /// 430, so cell 3 opens row two at (5, 5 + 50 + 10). With two fixed columns it is second in row
    /// two, at x 5 + 100 + 10 = 115.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 3, 5f, 65f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 115f, 65f)]
    public void A_grid_fills_rows_of_cells_from_the_upper_left(GridConstraint constraint, int count, float fourthX, float fourthY)
    {
        RectTransform grid = null!;
        using var ui = UiHost.Build(canvas =>
        {
            grid = UiHost.Place(canvas, "Grid", 0, 0, 335, 400);
            UiHost.Add(grid, new GridLayoutGroup
            {
                cellSize = new Vector2(100, 50),
                spacing = new Vector2(10, 10),
                padding = new RectOffset(5, 0, 5, 0),
                constraint = constraint,
                constraintCount = count,
            });
            for (var i = 0; i < 5; i++)
            {
                UiHost.Place(grid, "Cell" + i, 0, 0, 10, 10);
            }
        });

        var boxes = Boxes(grid);
        Assert.Equal(new Box(5, 5, 100, 50), boxes[0]);
        Assert.Equal(new Box(115, 5, 100, 50), boxes[1]);
        Assert.Equal(new Box(fourthX, fourthY, 100, 50), boxes[3]);
    }

    [Fact]
    public void A_size_fitter_takes_the_height_its_group_asks_for_and_follows_new_rows()
    {
        RectTransform list = null!;
        using var ui = UiHost.Build(canvas =>
        {
            list = UiHost.Place(canvas, "List", 0, 0, 200, 10);
            // With both anchors on one point the size does not depend on the canvas, and with the
            // pivot at the top the list grows downwards when the fitter changes its height.
            list.anchorMin = new Vector2(0f, 1f);
            list.anchorMax = new Vector2(0f, 1f);
            list.pivot = new Vector2(0f, 1f);
            UiHost.Add(list, new VerticalLayoutGroup { padding = new RectOffset(0, 0, 10, 10), spacing = 5, childForceExpandHeight = false });
            UiHost.Add(list, new ContentSizeFitter { verticalFit = FitMode.PreferredSize });
            for (var i = 0; i < 3; i++)
            {
                UiHost.Add(UiHost.Place(list, "Row" + i, 0, 0, 10, 10), new LayoutElement { preferredHeight = 50 });
            }
        });
        // Padding 10 + 10, three rows of 50 and two gaps of 5 make 180; the placed height of 10 is
        // replaced.
        Assert.Equal(180f, list.Size.Y, 3);

        UiHost.Add(UiHost.Place(list, "Row3", 0, 0, 10, 10), new LayoutElement { preferredHeight = 50 });
        ui.Step();

        // The fourth row adds 50 + 5, giving 235, and its top lies at 10 + 3 × 55 = 175.
        Assert.Equal(235f, list.Size.Y, 3);
        Assert.Equal(new Box(0, 175, 200, 50), BoxOf(list.GetChild(3)));
    }

    [Fact]
    public void A_size_fitter_without_a_group_spans_its_children()
    {
        RectTransform holder = null!;
        using var ui = UiHost.Build(canvas =>
        {
            holder = UiHost.Place(canvas, "Holder", 0, 0, 10, 10);
            UiHost.Add(holder, new ContentSizeFitter { horizontalFit = FitMode.PreferredSize });
            UiHost.Place(holder, "A", 0, 0, 120, 10);
            UiHost.Place(holder, "B", 200, 0, 150, 10);
        });

        // The span runs from A's left edge at 0 to B's right edge at 200 + 150, so the gap between
        // them counts; the widths alone would add up to 270.
        Assert.Equal(350f, holder.Size.X, 3);
    }

    /// <summary>
    /// Being a record struct it compares by value, which lets Assert.Equal match whole boxes and
    /// lists of them.
    /// </summary>
    internal readonly record struct Box(float X, float Y, float Width, float Height);

    /// <summary>A child's box measured from its parent's upper-left corner, y down.</summary>
    private static Box BoxOf(Engine.Scene.Transform child)
    {
        var rt = (RectTransform)child;
        var parent = (RectTransform)child.parent!;
        var p = rt.localPosition;
        var r = rt.rect;
        var pr = parent.rect;
        // The local position is where the child's pivot lies, and rect is measured from that
        // pivot, so their sum gives the child's edges in the parent's space. Subtracting from the
        // parent's yMax turns y downwards: with a parent yMax of 0 and a child top at -65, Y is
        // 65.
        return new Box(Round(p.X + r.xMin - pr.xMin), Round(pr.yMax - (p.Y + r.yMax)), Round(r.width), Round(r.height));
    }

    /// <summary>
    /// Inactive children are left out, so a list index equals the child index only while no earlier
    /// child is inactive.
    /// </summary>
    private static List<Box> Boxes(RectTransform parent)
    {
        var list = new List<Box>();
        for (var i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).sceneObject.activeSelf)
            {
                list.Add(BoxOf(parent.GetChild(i)));
            }
        }
        return list;
    }

    /// <summary>
    /// Boxes are compared exactly, so float noise from the layout sums is rounded away to three
    /// decimals first.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 3);
}
