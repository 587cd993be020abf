/*
 * Drives an InputField through simulated clicks, text and keys, then reads back its text, events
 * and focus. A field is created inside the UiHost.Build callback, mostly by MakeField, and clicked
 * at (150, 120) to give it focus before anything is typed. The editing tests use a bare text
 * holder as the label, while the caret test uses a real TextLabel because it compares glyph
 * positions.
 */
using Pelloria.Engine.Input;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// Holds a string and nothing else, so the editing tests depend on no font or glyph layout.
    /// </summary>
    private sealed class PlainText : ITextDisplay
    {
        public string text { get; set; } = string.Empty;
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_enter_ends_the_edit()
    {
        InputField field = null!;
        var label = new PlainText();
        using var ui = UiHost.Build(canvas => field = MakeField(canvas, label));
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        ui.Click(150, 120);
        Assert.True(field.isFocused);
        ui.Type("abc");
        ui.Key(Key.Backspace);
        ui.Key(Key.Left);
        ui.Type("X");
        ui.Key(Key.Home);
        ui.Key(Key.Delete);
        ui.Key(Key.End);
        ui.Type("!");
        ui.Key(Key.Enter);

        // One Type call gives one notification, hence "abc" and not three entries. Backspace gives
        // "ab", Left puts the caret between a and b, X gives "aXb", Home and Delete remove the a,
        // and End and "!" append. Caret moves and Enter report no change.
        Assert.Equal(["abc", "ab", "aXb", "Xb", "Xb!"], changes);
        Assert.Equal(["Xb!"], ends);
        Assert.Equal("Xb!", label.text);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void Text_and_keys_of_one_frame_are_applied_in_the_order_they_came()
    {
        InputField field = null!;
        using var ui = UiHost.Build(canvas => field = MakeField(canvas, new PlainText()));
        ui.Click(150, 120);

        // The events are queued without a step between them, so a single frame receives them all.
        // In order they give "ab", "a", "ac"; applying all the text before the key would give
        // "ab".
        ui.Host.Input.TypeText("ab");
        ui.Host.Input.KeyDown(Key.Backspace);
        ui.Host.Input.TypeText("c");
        ui.Step();

        Assert.Equal("ac", field.text);
    }

    [Fact]
    public void The_character_limit_cuts_what_is_typed_and_the_placeholder_shows_only_when_empty()
    {
        InputField field = null!;
        Image placeholder = null!;
        using var ui = UiHost.Build(canvas =>
        {
            field = MakeField(canvas, new PlainText());
            // The placeholder lies over part of the field, so it is kept out of raycasts and
            // cannot take the pointer from it.
            placeholder = UiHost.Add(UiHost.Place(field.transform, "Placeholder", 0, 0, 100, 20), new Image { raycastTarget = false });
            field.placeholder = placeholder;
            field.characterLimit = 4;
            field.SetTextWithoutNotify(string.Empty);
        });
        Assert.True(placeholder.enabled);

        ui.Click(150, 120);
        ui.Type("abcdef");

        Assert.Equal("abcd", field.text);
        Assert.False(placeholder.enabled);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_the_silent_setter_does_not_notify()
    {
        InputField field = null!;
        using var ui = UiHost.Build(canvas => field = MakeField(canvas, new PlainText()));
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        field.SetTextWithoutNotify("Song");
        ui.Click(150, 120);
        ui.Type("s");
        ui.Click(900, 450);

        // "Song" is missing here because it was set silently. The typed s lands after it, so the
        // click left the caret at the end of the text.
        Assert.Equal(["Songs"], changes);
        Assert.Equal(["Songs"], ends);
        Assert.False(field.isFocused);
    }

    private static InputField MakeField(Engine.Scene.Transform canvas, ITextDisplay label)
    {
        // The field covers x 100 to 400 and y 100 to 140, which the tests' click points rely on.
        // The image gives the pointer a graphic to hit.
        var rt = UiHost.Place(canvas, "Field", 100, 100, 300, 40);
        UiHost.Add(rt, new Image());
        return UiHost.Add(rt, new InputField { textComponent = label });
    }
}

public sealed class InputFieldCaretTests
{
    [Fact]
    public void The_caret_stands_after_the_last_typed_character_of_a_label()
    {
        InputField field = null!;
        TextLabel label = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var rt = UiHost.Place(canvas, "Field", 100, 100, 600, 60);
            UiHost.Add(rt, new Image());
            var text = UiHost.Place(rt, "Text", 0, 0, 600, 60);
            label = UiHost.Add(text, new TextLabel { fontSize = 40 });
            field = UiHost.Add(rt, new InputField { textComponent = label });
        });
        ui.Click(150, 120);
        ui.Type("Twinkle");

        var info = label.textInfo;
        Assert.Equal(7, info.characterCount);
        // Caret index 7 has no character of its own, so it stands at the right edge of character
        // 6, the last one. Index 3 stands at the left edge of character 3.
        Assert.Equal(info.characterInfo[6].topRight.X, label.CaretX(7), 3);
        Assert.Equal(info.characterInfo[3].bottomLeft.X, label.CaretX(3), 3);
        Assert.True(label.CaretX(7) > label.CaretX(3));
    }
}
