/*
 * Checks how presses, releases, clicks and wheel turns reach the handlers on UI objects, and how
 * buttons answer them. Each test builds a small canvas through UiHost and sends pointer input at
 * positions with y up; Down and Up each run a frame, so a test can look at the state while a
 * pointer is held. Results are read from click counters, from button and image state, or from a
 * journal that EventRecorder fills in the order events arrive. Two private behaviours cover what
 * EventRecorder does not: handlers that throw, and scroll deltas.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.Tests.UI;

public sealed class PointerEventTests
{
    [Fact]
    public void A_press_on_an_image_inside_a_button_clicks_the_button()
    {
        Button button = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var b = UiHost.Place(canvas, "Button", 100, 100, 200, 100);
            UiHost.Add(b, new Image());
            button = UiHost.Add(b, new Button());
            UiHost.Add(UiHost.Place(b, "Icon", 50, 25, 50, 50), new Image());
        });
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The icon covers 150–200 by 125–175, so this point is on the icon as well as on the
        // button behind it. The icon has no handler, and the press has to go up to its parent.
        ui.Click(170, 150);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_away_from_the_button_goes_to_the_button_but_does_not_click()
    {
        Button button = null!;
        var journal = new List<string>();
        using var ui = UiHost.Build(canvas =>
        {
            var b = UiHost.Place(canvas, "Button", 100, 100, 200, 100);
            UiHost.Add(b, new Image());
            button = UiHost.Add(b, new Button());
            UiHost.Add(b, new EventRecorder { Journal = journal });
            UiHost.Add(UiHost.Place(canvas, "Elsewhere", 600, 100, 200, 100), new Image());
        });
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Down(0, 150, 150);
        Assert.True(button.isPointerDown);
        // The release lies over Elsewhere, whose image can be hit, yet it must be delivered to the
        // object that took the press. Otherwise the button would stay down and the journal would
        // lack its last entry.
        ui.Up(0, 700, 150);

        Assert.Equal(0, clicks);
        Assert.False(button.isPointerDown);
        Assert.Equal(["Button:down:0", "Button:up:0"], journal);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_and_each_gets_its_own_press_release_and_click()
    {
        Button left = null!, right = null!;
        var journal = new List<string>();
        using var ui = UiHost.Build(canvas =>
        {
            var a = UiHost.Place(canvas, "A", 100, 100, 200, 100);
            UiHost.Add(a, new Image());
            left = UiHost.Add(a, new Button());
            UiHost.Add(a, new EventRecorder { Journal = journal });
            var b = UiHost.Place(canvas, "B", 600, 100, 200, 100);
            UiHost.Add(b, new Image());
            right = UiHost.Add(b, new Button());
            UiHost.Add(b, new EventRecorder { Journal = journal });
        });
        var clicks = new List<string>();
        left.onClick.AddListener(() => clicks.Add("A"));
        right.onClick.AddListener(() => clicks.Add("B"));

        ui.Down(1, 150, 150);
        ui.Down(2, 650, 150);
        Assert.True(left.isPointerDown && right.isPointerDown);
        // Only pointer 1 lifts. The press is kept per pointer, so the right button must stay down
        // until pointer 2 is released.
        ui.Up(1, 150, 150);
        Assert.False(left.isPointerDown);
        Assert.True(right.isPointerDown);
        ui.Up(2, 650, 150);

        Assert.Equal(["A:down:1", "B:down:2", "A:up:1", "B:up:2"], journal);
        Assert.Equal(["A", "B"], clicks);
    }

    [Fact]
    public void Remove_all_listeners_keeps_the_persistent_ones()
    {
        Button button = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var b = UiHost.Place(canvas, "Button", 100, 100, 200, 100);
            UiHost.Add(b, new Image());
            button = UiHost.Add(b, new Button());
        });
        var calls = new List<string>();
        button.onClick.AddPersistentListener(() => calls.Add("layout"));
        button.onClick.AddListener(() => calls.Add("code"));

        ui.Click(150, 150);
        // Drops only the listener added with AddListener. The first click gives "layout" and
        // "code", the second "layout" alone.
        button.onClick.RemoveAllListeners();
        ui.Click(150, 150);

        Assert.Equal(["layout", "code", "layout"], calls);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    public void A_button_clicks_only_when_it_and_its_groups_are_interactable(bool buttonInteractable, bool groupInteractable, int expectedClicks)
    {
        Button button = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var panel = UiHost.Place(canvas, "Panel", 0, 0, 500, 500);
            // The group sits on the button's parent, so the button has to take account of groups
            // above it and not just its own flag.
            UiHost.Add(panel, new CanvasGroup { interactable = groupInteractable });
            var b = UiHost.Place(panel, "Button", 100, 100, 200, 100);
            UiHost.Add(b, new Image());
            button = UiHost.Add(b, new Button());
            button.interactable = buttonInteractable;
        });
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Click(150, 150);

        Assert.Equal(expectedClicks, clicks);
        // IsInteractable joins the button's own flag with its groups. In the case (true, false)
        // the flag is still true, but the result must be false.
        Assert.Equal(expectedClicks == 1, button.IsInteractable());
    }

    [Fact]
    public void A_group_that_is_not_interactable_shows_its_buttons_disabled()
    {
        Button button = null!;
        CanvasGroup group = null!;
        Image image = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var panel = UiHost.Place(canvas, "Panel", 0, 0, 500, 500);
            group = UiHost.Add(panel, new CanvasGroup());
            var b = UiHost.Place(panel, "Button", 100, 100, 200, 100);
            image = UiHost.Add(b, new Image());
            button = UiHost.Add(b, new Button());
        });

        group.interactable = false;
        // The group changes after the canvas is built, and no pointer touches the button; one
        // frame has to be enough for it to take on the disabled state.
        ui.Step();

        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        // No target graphic is assigned in the test, so the button tints the image on its own
        // object.
        Assert.Equal(button.colors.disabledColor, image.tint);
    }

    [Theory]
    [InlineData(170f, 1)]
    [InlineData(300f, 0)]
    public void A_rect_mask_clips_hits_outside_the_viewport(float x, int expectedClicks)
    {
        Button button = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var viewport = UiHost.Place(canvas, "Viewport", 0, 100, 200, 100);
            UiHost.Add(viewport, new RectMask());
            var b = UiHost.Place(viewport, "Button", 150, 0, 200, 100);
            UiHost.Add(b, new Image());
            button = UiHost.Add(b, new Button());
        });
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The viewport spans x 0–200 and the button 150–350. At 170 the point is in both and
        // clicks; at 300 it is on the button but beyond the mask, so nothing is hit.
        ui.Click(x, 150);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Pressing_tints_the_target_graphic_and_releasing_restores_it()
    {
        Image image = null!;
        Button button = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var b = UiHost.Place(canvas, "Button", 100, 100, 200, 100);
            image = UiHost.Add(b, new Image());
            button = UiHost.Add(b, new Button());
        });
        // Taken after the first frame, so the initial mesh build is already counted.
        var before = image.MeshRebuildCount;

        ui.Down(1, 150, 150);
        Assert.Equal(button.colors.pressedColor, image.tint);
        ui.Up(1, 150, 150);

        Assert.Equal(button.colors.normalColor, image.tint);
        // A change of tint must not rebuild the mesh: the count is the same after a press and a
        // release, which changed the colour twice.
        Assert.Equal(before, image.MeshRebuildCount);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_on_its_object_still_get_press_and_release()
    {
        var journal = new List<string>();
        using var ui = UiHost.Build(canvas =>
        {
            var b = UiHost.Place(canvas, "Pad", 100, 100, 200, 100);
            UiHost.Add(b, new Image());
            // Added ahead of the recorder, so if handlers run in the order they were added, an
            // exception that ended the dispatch would leave the journal empty.
            UiHost.Add(b, new Faulty());
            UiHost.Add(b, new EventRecorder { Journal = journal });
        });

        ui.Down(3, 150, 150);
        ui.Up(3, 150, 150);

        Assert.Equal(["Pad:down:3", "Pad:up:3"], journal);
        var errors = ui.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // One error for the press and one for the release. The exceptions must also not escape
        // from the frame, or Down would throw and end the test.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, l => Assert.StartsWith("Faulty failed in its event handler on Pad", l.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_wheel_turn_reaches_the_scroll_handler_as_its_delta_and_a_tilt_in_the_same_frame_stays_apart()
    {
        WheelRecorder wheel = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var b = UiHost.Place(canvas, "List", 100, 100, 200, 100);
            UiHost.Add(b, new Image());
            wheel = UiHost.Add(b, new WheelRecorder());
        });

        // Tilt and wheel are both sent before the single step, so they share a frame. Their values
        // differ, so one leaking into the other would show in the checks below.
        ui.Host.Input.Tilt(new Vector3(0.25f, -1f, 0.5f));
        // This call goes straight to the host, which takes y from the top, so the flip that
        // UiHost's pointer helpers do is written out here. The point lies inside List.
        ui.Host.Input.Wheel(new Vector2(150, UiHost.Height - 150), new Vector2(1f, -3f));
        ui.Step();

        // A list with exactly one entry shows that the turn arrived once, with its sign and size
        // unchanged.
        Assert.Equal([new Vector2(1f, -3f)], wheel.Deltas);
        Assert.Equal(new Vector3(0.25f, -1f, 0.5f), ui.Host.World.Input.acceleration);
    }

    /// <summary>
    /// Throws on both press and release, so each event logs its own error.
    /// </summary>
    private sealed class Faulty : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("down");

        public void OnPointerUp(PointerEventData eventData) => throw new InvalidOperationException("up");
    }

    /// <summary>
    /// Keeps every delta as a separate entry, so a turn delivered twice or in parts would not pass
    /// for a single one.
    /// </summary>
    private sealed class WheelRecorder : Behaviour, IScrollHandler
    {
        public List<Vector2> Deltas { get; } = [];

        public void OnScroll(PointerEventData eventData) => Deltas.Add(eventData.scrollDelta);
    }
}
