/*
 * Checks ScrollRect: the mapping between content position and normalised position, and the
 * movement caused by drags, flicks and the wheel. MakeScroll builds a viewport of 1000 by 400 with
 * content hung from its upper-left corner, so an anchored position of zero means that the left and
 * top edges meet. Drags are sent as a press, a short first move that starts the drag, and longer
 * moves that carry the content. Glide and spring-back need further frames, which ui.Step runs
 * after the release.
 */
using System.Numerics;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    // A viewport 1000 × 400 at the screen's bottom; content 3000 wide, left and top edges on the viewport's.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-2000f, 1f)]
    [InlineData(-1000f, 0.5f)]
    [InlineData(-500f, 0.25f)]
    public void Horizontal_normalised_position_follows_the_content_edges(float contentX, float expected)
    {
        ScrollRect scroll = null!;
        using var ui = UiHost.Build(canvas => scroll = MakeScroll(canvas, new Vector2(3000f, 400f), MovementType.Elastic));

        scroll.content!.anchoredPosition = new Vector2(contentX, 0f);

        // The position is the hidden part on the left divided by the total hidden width, 3000 -
        // 1000 = 2000; content at -500 gives 500 / 2000 = 0.25.
        Assert.Equal(expected, scroll.horizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(0f, -0f)]
    [InlineData(0.5f, -1000f)]
    [InlineData(1f, -2000f)]
    public void Setting_the_normalised_position_moves_the_content(float position, float expectedX)
    {
        ScrollRect scroll = null!;
        using var ui = UiHost.Build(canvas => scroll = MakeScroll(canvas, new Vector2(3000f, 400f), MovementType.Elastic));

        scroll.horizontalNormalizedPosition = position;

        // This is the reverse mapping: 0.5 × 2000 hidden units puts the content at -1000.
        Assert.Equal(expectedX, scroll.content!.anchoredPosition.X, 3);
    }

    [Fact]
    public void Vertical_normalised_position_is_one_with_the_tops_together_and_zero_with_the_bottoms()
    {
        ScrollRect scroll = null!;
        using var ui = UiHost.Build(canvas => scroll = MakeScroll(canvas, new Vector2(1000f, 1200f), MovementType.Elastic));

        // Vertically 1200 - 400 = 800 units are hidden. The untouched content has its top on the
        // viewport's top and reads 1; position 0 lifts it by all 800.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(800f, scroll.content!.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_without_rebuilding_its_meshes()
    {
        ScrollRect scroll = null!;
        Image item = null!;
        using var ui = UiHost.Build(canvas =>
        {
            scroll = MakeScroll(canvas, new Vector2(3000f, 400f), MovementType.Clamped);
            // Without inertia the content stays where the finger left it, so the final position
            // can be checked exactly.
            scroll.inertia = false;
            item = UiHost.Add(UiHost.Place(scroll.content!, "Item", 100, -300, 200, 200), new Image());
        });
        var rebuilds = item.MeshRebuildCount;
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);

        ui.Down(0, 500, 200);
        ui.Move(0, 480, 200);
        ui.Move(0, 180, 200);
        ui.Up(0, 180, 200);

        // The move from 500 to 480 only starts the drag; the content then follows from 480 to 180,
        // which is -300. The last reported position is 300 / 2000 = 0.15.
        Assert.Equal(-300f, scroll.content!.anchoredPosition.X, 3);
        Assert.Equal(rebuilds, item.MeshRebuildCount);
        Assert.NotEmpty(changes);
        Assert.Equal(0.15f, changes[^1].X, 4);
    }

    [Fact]
    public void Clamped_content_stops_at_the_edge()
    {
        ScrollRect scroll = null!;
        using var ui = UiHost.Build(canvas => scroll = MakeScroll(canvas, new Vector2(3000f, 400f), MovementType.Clamped));

        ui.Down(0, 200, 200);
        ui.Move(0, 220, 200);
        // The finger goes 380 to the right, but the left edges already meet, so clamped content
        // must not follow, nor drift in the frames after the release.
        ui.Move(0, 600, 200);
        ui.Up(0, 600, 200);
        ui.Step(10);

        Assert.Equal(0f, scroll.content!.anchoredPosition.X, 3);
    }

    [Fact]
    public void Elastic_content_pulled_past_the_edge_springs_back_after_release()
    {
        ScrollRect scroll = null!;
        using var ui = UiHost.Build(canvas => scroll = MakeScroll(canvas, new Vector2(3000f, 400f), MovementType.Elastic));

        ui.Down(0, 200, 200);
        ui.Move(0, 220, 200);
        ui.Move(0, 600, 200);
        var pulled = scroll.content!.anchoredPosition.X;
        // The finger moved 380 after the drag began. Elastic content follows past the edge but
        // lags behind, so the pull is above zero and below 380.
        Assert.InRange(pulled, 1f, 379f);
        ui.Up(0, 600, 200);
        ui.Step(60);

        Assert.Equal(0f, scroll.content.anchoredPosition.X, 1);
        // The velocity has to reach exactly zero, so the spring must come to rest within the 60
        // frames and not merely get close.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void A_flick_keeps_gliding_and_slows_down()
    {
        ScrollRect scroll = null!;
        // The content is far wider than in the other tests, so the glide does not run into an edge
        // within the frames checked.
        using var ui = UiHost.Build(canvas => scroll = MakeScroll(canvas, new Vector2(30000f, 400f), MovementType.Elastic));

        ui.Down(0, 800, 200);
        ui.Move(0, 780, 200);
        ui.Move(0, 700, 200);
        ui.Move(0, 600, 200);
        ui.Up(0, 600, 200);
        var released = scroll.content!.anchoredPosition.X;
        var speed = scroll.velocity.X;
        ui.Step(10);

        // A flick to the left gives a negative velocity; the content must go on in that direction
        // while the speed drops.
        Assert.True(speed < 0f);
        Assert.True(scroll.content.anchoredPosition.X < released);
        Assert.True(MathF.Abs(scroll.velocity.X) < MathF.Abs(speed));
    }

    [Fact]
    public void The_wheel_scrolls_a_vertical_view_and_stop_movement_ends_the_glide()
    {
        ScrollRect scroll = null!;
        using var ui = UiHost.Build(canvas =>
        {
            scroll = MakeScroll(canvas, new Vector2(1000f, 1200f), MovementType.Clamped);
            scroll.horizontal = false;
        });

        ui.Host.Input.Wheel(new Vector2(500f, 300f), new Vector2(0f, -2f));
        ui.Step();

        // The wheel delta of -2 lifts the content by 80, within the 800 units available, and so
        // reveals what lies lower down.
        Assert.Equal(80f, scroll.content!.anchoredPosition.Y, 3);
        // The velocity is set by hand and read with no frame in between, so StopMovement itself
        // has to clear it.
        scroll.velocity = new Vector2(0f, 500f);
        scroll.StopMovement();
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    private static ScrollRect MakeScroll(Engine.Scene.Transform canvas, Vector2 contentSize, MovementType movement)
    {
        var view = UiHost.Place(canvas, "Scroll View", 0, 0, 1000, 400);
        UiHost.Add(view, new Image());
        UiHost.Add(view, new RectMask());
        var content = UiHost.Place(view, "Content", 0, 0, contentSize.X, contentSize.Y);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        // Set after the anchors and pivot, because the position is relative to them; zero then
        // puts the content's upper-left corner on the viewport's.
        content.anchoredPosition = Vector2.Zero;
        return UiHost.Add(view, new ScrollRect { content = content, movementType = movement });
    }
}
