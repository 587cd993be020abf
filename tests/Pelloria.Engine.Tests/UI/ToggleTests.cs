/*
 * Checks that a toggle notifies on real changes only, shows its check graphic to match its state,
 * and obeys its group. MakeToggle builds a 50 × 50 toggle whose left edge is at the given x, and
 * tests reach it through property setters or through clicks at positions inside it. Listeners are
 * attached after the scene is built, so the journals leave out setup changes.
 */
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class ToggleTests
{
    [Fact]
    public void Setting_is_on_notifies_only_on_a_change_and_the_silent_setter_never_notifies()
    {
        Toggle toggle = null!;
        Image check = null!;
        using var ui = UiHost.Build(canvas => (toggle, check) = MakeToggle(canvas, "T", 100));
        var calls = new List<bool>();
        toggle.onValueChanged.AddListener(calls.Add);

        toggle.isOn = true;
        toggle.isOn = true;
        Assert.True(check.enabled);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.enabled);
        toggle.isOn = false;

        // The second true changes nothing, and the final false follows a silent change to false,
        // so one call remains.
        Assert.Equal([true], calls);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void A_click_flips_the_toggle_and_notifies_with_the_new_value()
    {
        Toggle toggle = null!;
        using var ui = UiHost.Build(canvas => (toggle, _) = MakeToggle(canvas, "T", 100));
        var calls = new List<bool>();
        toggle.onValueChanged.AddListener(calls.Add);

        ui.Click(120, 120);
        ui.Click(120, 120);

        Assert.Equal([true, false], calls);
    }

    [Fact]
    public void In_a_group_turning_one_on_turns_the_other_off_and_the_last_one_on_stays_on()
    {
        Toggle a = null!, b = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var group = UiHost.Add(UiHost.Place(canvas, "Group", 0, 0, 10, 10), new ToggleGroup());
            (a, _) = MakeToggle(canvas, "A", 100);
            (b, _) = MakeToggle(canvas, "B", 300);
            a.group = group;
            b.group = group;
            a.isOn = true;
        });
        var journal = new List<string>();
        a.onValueChanged.AddListener(v => journal.Add("A:" + v));
        b.onValueChanged.AddListener(v => journal.Add("B:" + v));

        ui.Click(320, 120);
        ui.Click(320, 120);

        // The first click falls in B, which spans x 300..350: A goes off and reports before B. The
        // second click would turn B off, but the group keeps its last toggle on, so nothing is
        // added.
        Assert.Equal(["A:False", "B:True"], journal);
        Assert.False(a.isOn);
        Assert.True(b.isOn);
    }

    private static (Toggle Toggle, Image Check) MakeToggle(Engine.Scene.Transform canvas, string name, float x)
    {
        var rt = UiHost.Place(canvas, name, x, 100, 50, 50);
        UiHost.Add(rt, new Image());
        var check = UiHost.Add(UiHost.Place(rt, "Check", 10, 10, 30, 30), new Image());
        var toggle = UiHost.Add(rt, new Toggle { graphic = check });
        return (toggle, check);
    }
}
