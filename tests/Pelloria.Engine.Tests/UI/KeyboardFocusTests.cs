/*
 * Drives the UI with keys and taps on a headless host and checks which control carries the focus
 * ring and which buttons get pressed. Each test builds its canvas through UiHost, sends input with
 * helpers that also step the frames, and reads ringTarget from the focus object of the world's
 * UISystem. Buttons made here append their name to a shared list when clicked, so that list gives
 * both the presses and their order. Positions are canvas units with y up, so a larger y is higher
 * on the screen.
 */
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.Tests.UI;

public sealed class KeyboardFocusTests
{
    // Built out of reading order on purpose: Tab follows the screen, not the order the layout made them in.
    private static (Button TopLeft, Button TopRight, Button Bottom) ThreeButtons(RectTransform canvas, List<string> pressed)
    {
        // Creation order is the exact reverse of the order the Tab test expects. The upper two
        // overlap in height (380–460 and 400–480), and Bottom at 50–130 lies well below both.
        var bottom = MakeButton(canvas, "Bottom", 100, 50, pressed);
        var topRight = MakeButton(canvas, "TopRight", 600, 380, pressed);
        var topLeft = MakeButton(canvas, "TopLeft", 100, 400, pressed);
        return (topLeft, topRight, bottom);
    }

    /// <summary>
    /// Makes a square button whose click listener records its name. The scroll test passes 90
    /// instead of 80, which leaves 10 units between rows placed 100 apart.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, float x, float y, List<string> pressed, float size = 80)
    {
        var rt = UiHost.Place(parent, name, x, y, size, size);
        UiHost.Add(rt, new Image());
        var button = UiHost.Add(rt, new Button());
        button.onClick.AddListener(() => pressed.Add(name));
        return button;
    }

    private static KeyboardFocus Focus(UiHost ui) => ui.Host.World.GetSystem<UISystem>()!.Focus;

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_wraps_and_Shift_Tab_walks_back()
    {
        var pressed = new List<string>();
        Button a = null!, b = null!, c = null!;
        using var ui = UiHost.Build(canvas => (a, b, c) = ThreeButtons(canvas, pressed));
        var seen = new List<string?>();
        // Four Tabs over three buttons, so the last one has to wrap from Bottom to TopLeft.
        for (var i = 0; i < 4; i++)
        {
            ui.Key(Key.Tab);
            seen.Add(Focus(ui).ringTarget?.sceneObject.name);
        }
        // Shift goes down without a step of its own and stays down through the frame that handles
        // Tab. From TopLeft, walking back wraps to Bottom.
        ui.Host.Input.KeyDown(Key.LeftShift);
        ui.Key(Key.Tab);
        seen.Add(Focus(ui).ringTarget?.sceneObject.name);
        ui.Host.Input.KeyUp(Key.LeftShift);
        ui.Step();

        Assert.Equal(["TopLeft", "TopRight", "Bottom", "TopLeft", "Bottom"], seen);
        // Moving the ring must not click anything.
        Assert.Empty(pressed);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_press_the_ringed_button_but_not_one_a_finger_last_touched(Key key)
    {
        var pressed = new List<string>();
        using var ui = UiHost.Build(canvas => ThreeButtons(canvas, pressed));
        // No Tab has been sent yet, so there is no ringed button for the key to press.
        ui.Key(key);
        Assert.Empty(pressed);

        ui.Key(Key.Tab);
        ui.Key(key);
        Assert.Equal(["TopLeft"], pressed);

        // A tap selects the button it presses but hides the ring: the next Space is a note's, not a press.
        ui.Click(640, 420);
        // The tap fell inside TopRight (600–680 by 380–460) and accounts for the second name in
        // the list below; the key sent after it must add nothing.
        Assert.Null(Focus(ui).ringTarget);
        ui.Key(key);
        Assert.Equal(["TopLeft", "TopRight"], pressed);
    }

    [Fact]
    public void A_modal_scope_keeps_focus_inside_Escape_presses_its_cancel_and_focus_comes_back()
    {
        var pressed = new List<string>();
        Button open = null!;
        FocusScope card = null!;
        Button scene = null!;
        using var ui = UiHost.Build(canvas =>
        {
            open = MakeButton(canvas, "Open", 100, 400, pressed);
            scene = MakeButton(canvas, "Home", 300, 400, pressed);
            // With the card closed, Escape falls to this scope and presses Home.
            UiHost.Add(UiHost.Place(canvas, "Root", 0, 0, 10, 10), new FocusScope { modal = false, cancelButton = scene });
            var node = UiHost.Place(canvas, "Card", 200, 0, 600, 300);
            var ok = MakeButton(node, "Ok", 50, 50, pressed);
            var close = MakeButton(node, "Close", 400, 200, pressed);
            // The modal flag is left at its default; the Tab sequence below, which never leaves
            // the card, depends on that default being modal.
            card = UiHost.Add(node, new FocusScope { cancelButton = close });
            close.onClick.AddListener(() => node.sceneObject.SetActive(false));
            open.onClick.AddListener(() => node.sceneObject.SetActive(true));
            // The card starts hidden, so it is the press on Open that brings it up while Open
            // holds the ring. That gives focus a place to come back to.
            node.sceneObject.SetActive(false);
        });

        ui.Key(Key.Tab);
        ui.Key(Key.Enter);
        ui.Step();
        // The card takes focus on its first control that is not its close button.
        Assert.Equal("Ok", Focus(ui).ringTarget?.sceneObject.name);
        var inside = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            ui.Key(Key.Tab);
            inside.Add(Focus(ui).ringTarget?.sceneObject.name);
        }
        // The ring starts on Ok, so three Tabs give Close, a wrap to Ok, and Close again. Open and
        // Home are still active but must not appear.
        Assert.Equal(["Close", "Ok", "Close"], inside);

        // Escape presses the card's cancel button; its listener hides the card, and the ring
        // returns to the button that opened it.
        ui.Key(Key.Escape);
        Assert.False(card.sceneObject.activeSelf);
        Assert.Same(open, Focus(ui).ringTarget);
        // The card is gone, so the same key now reaches the root scope and presses Home, the third
        // name expected.
        ui.Key(Key.Escape);
        Assert.Equal(["Open", "Close", "Home"], pressed);
    }

    [Fact]
    public void A_text_field_keeps_Space_Enter_and_the_arrows_and_Tab_leaves_it()
    {
        var pressed = new List<string>();
        InputField field = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var rt = UiHost.Place(canvas, "Field", 100, 400, 400, 80);
            UiHost.Add(rt, new Image());
            field = UiHost.Add(rt, new InputField());
            MakeButton(canvas, "Save", 100, 100, pressed);
        });
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);

        ui.Key(Key.Tab);
        Assert.True(field.isFocused);
        ui.Type("a b");
        // Key sends only the key and no text, so the field still holds "a b" when it is submitted
        // at the end.
        ui.Key(Key.Space);
        // Save lies below the field (100–180 against 400–480), so Down would have a control to
        // move to if the field did not keep the key.
        ui.Key(Key.Down);
        Assert.Same(field, Focus(ui).ringTarget);
        Assert.Empty(pressed);

        ui.Key(Key.Tab);
        Assert.False(field.isFocused);
        // Save carries the ring now, so the same Space that the field kept before presses it.
        ui.Key(Key.Space);
        Assert.Equal(["Save"], pressed);

        ui.Host.Input.KeyDown(Key.LeftShift);
        ui.Key(Key.Tab);
        ui.Host.Input.KeyUp(Key.LeftShift);
        // Shift+Tab has gone back to the field, so Enter submits its text, and Save must not be
        // pressed a second time.
        ui.Key(Key.Enter);
        Assert.Equal(["a b"], submitted);
        Assert.Equal(["Save"], pressed);
    }

    [Fact]
    public void Space_presses_on_its_release_so_the_space_it_types_never_reaches_a_field_the_press_opens()
    {
        var pressed = new List<string>();
        InputField field = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var stop = MakeButton(canvas, "Stop", 100, 400, pressed);
            var rt = UiHost.Place(canvas, "Title", 100, 100, 400, 80);
            UiHost.Add(rt, new Image());
            field = UiHost.Add(rt, new InputField());
            // As the save panel does: the press puts the keys in the title field at once.
            stop.onClick.AddListener(() => field.Select());
        });
        ui.Key(Key.Tab);

        // The window system sends the key, then its text, and the release a moment later.
        ui.Host.Input.KeyDown(Key.Space);
        // This step puts the key's press in an earlier frame than its text and release. Were the
        // button pressed on key down, the field would already have the keys when the space
        // arrives, and its text would end up as " Tune".
        ui.Step();
        ui.Host.Input.TypeText(" ");
        ui.Host.Input.KeyUp(Key.Space);
        ui.Step();
        ui.Type("Tune");

        Assert.Equal(["Stop"], pressed);
        Assert.Equal("Tune", field.text);
    }

    [Fact]
    public void Arrows_go_to_the_nearest_control_that_way_and_scroll_a_list_to_show_it()
    {
        var pressed = new List<string>();
        var rows = new Button[6];
        ScrollRect scroll = null!;
        RectTransform content = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var list = UiHost.Place(canvas, "List", 100, 100, 300, 250);
            scroll = UiHost.Add(list, new ScrollRect { horizontal = false, movementType = MovementType.Clamped });
            UiHost.Add(list, new RectMask());
            // The content's top starts level with the list's: 100 - 350 + 600 = 350. Row i then
            // spans 250 - 100i to 340 - 100i on the canvas, while the list shows 100 to 350.
            content = UiHost.Place(list, "Content", 0, -350, 300, 600);
            scroll.content = content;
            // Rows of 100 units from the content's top; the list shows two and a half.
            for (var i = 0; i < rows.Length; i++)
            {
                rows[i] = MakeButton(content, "Row" + i, 0, 500 - (i * 100), pressed, 90);
            }
            MakeButton(canvas, "Beside", 600, 150, pressed);
        });

        ui.Key(Key.Tab);
        Assert.Same(rows[0], Focus(ui).ringTarget);
        for (var i = 0; i < 4; i++)
        {
            ui.Key(Key.Down);
        }
        // Before scrolling, row 4 lay at -150 to -60, so the content has to move up by at least
        // 250 to bring it wholly into view.
        Assert.Same(rows[4], Focus(ui).ringTarget);
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)rows[4].transform).GetWorldCorners(corners);
        // The first corner is checked as the row's lower edge and the second as its upper edge;
        // the 0.01 allows for rounding where the row sits flush with the list.
        Assert.InRange(corners[0].Y, 100f - 0.01f, 350f);
        Assert.InRange(corners[1].Y, 100f, 350f + 0.01f);

        ui.Key(Key.Up);
        Assert.Same(rows[3], Focus(ui).ringTarget);
        ui.Key(Key.Right);
        // Beside is outside the list, so an arrow can also leave the scrolled content.
        Assert.Equal("Beside", Focus(ui).ringTarget?.sceneObject.name);
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_control_and_only_while_it_shows()
    {
        using var ui = UiHost.Build(canvas => ThreeButtons(canvas, []));
        var system = ui.Host.World.GetSystem<UISystem>()!;
        // The count without a ring marks where the ring's vertices begin. The slice below relies
        // on the ring being drawn after everything else and on Tab leaving the other vertex counts
        // unchanged.
        var before = DrawnVertices(ui, system);

        ui.Key(Key.Tab);
        var list = new DrawList();
        system.Render(ui.Host.World, list);
        var ring = list.Vertices[before..];
        Assert.False(ring.IsEmpty);
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var v in ring)
        {
            minX = Math.Min(minX, v.position.X);
            maxX = Math.Max(maxX, v.position.X);
        }
        // Round the 80-unit button at x = 100, a gap away from its edge on both sides.
        Assert.InRange(minX, 70f, 95f);
        // The button's edges are at 100 and 180, so both ranges accept an overhang of 5 to 30
        // units.
        Assert.InRange(maxX, 185f, 210f);

        // This point is on none of the three buttons; a tap there must hide the ring and bring the
        // count back to the first one.
        ui.Click(900, 20);
        Assert.Equal(before, DrawnVertices(ui, system));
    }

    /// <summary>
    /// Renders into a new list each time, so the count covers one drawing and nothing left from an
    /// earlier call.
    /// </summary>
    private static int DrawnVertices(UiHost ui, UISystem system)
    {
        var list = new DrawList();
        system.Render(ui.Host.World, list);
        return list.VertexCount;
    }
}
