/*
 * Turns a frame's keyboard events into edits of one string and shows the result through a text
 * display, a placeholder and a single image that serves as caret or selection. OnSelect starts an
 * edit, OnUpdateSelected replays the frame's events through Insert and HandleKey, and EndEdit
 * closes it. Typing and deleting pass through Edit to SetText, which alone reassigns _text, clamps
 * both indices, refreshes the display and then notifies. The range between _caret and _anchor is
 * the selection, empty when they are equal.
 */
using System.Numerics;
using System.Text;
using Pelloria.Engine.Input;
using Pelloria.Engine.Listeners;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>
/// A one-line text entry. Pressing it gives it keyboard focus; while focused it takes typed text and
/// the editing keys in the order they came, and Enter or losing focus ends the edit.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    private string _text = string.Empty;

    /// <summary>Shows the text; the field writes into it.</summary>
    public ITextDisplay? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;

    public Color caretColor = new(0.2f, 0.2f, 0.2f);

    public Color selectionColor = new(0.66f, 0.8f, 1f, 0.75f);

    public float caretWidth = 2f;

    /// <summary>Blinks per second of the caret; 0 keeps it lit.</summary>
    public float caretBlinkRate = 0.85f;

    /// <summary>Used to place the caret when no <see cref="caretXForIndex"/> is given.</summary>
    public float approximateCharacterWidth = 12f;

    /// <summary>
    /// The x, in the text component's local units, of the gap before a character index (0 to length);
    /// a label that measures its text wires this up. Without it the caret moves by the approximate width.
    /// </summary>
    [NotCopied]
    public Func<int, float>? caretXForIndex;

    public UIEvent<string> onValueChanged = new();

    public UIEvent<string> onEndEdit = new();

    /// <summary>Enter was pressed: the edit ended because the text is meant to be used now.</summary>
    public UIEvent<string> onSubmit = new();

    [NotCopied]
    private readonly StringBuilder _edit = new(64);

    /// <summary>
    /// Index of a gap, not of a character: 0 is before the first character and _text.Length after
    /// the last. Edit slices the text by it without a check, so SetText clamps it again whenever
    /// the text is replaced.
    /// </summary>
    [NotCopied]
    private int _caret;

    /// <summary>
    /// The end of the selection that stays put while Shift moves the caret. It may lie on either
    /// side of the caret, so ranges are taken as the minimum and the absolute difference of the
    /// two.
    /// </summary>
    [NotCopied]
    private int _anchor;

    /// <summary>
    /// Not the same as being selected: a field selected while it is not interactable stays
    /// unfocused and ignores keys.
    /// </summary>
    [NotCopied]
    private bool _focused;

    /// <summary>
    /// Unscaled time at which the blink cycle last restarted. Edits and caret moves reset it, so
    /// the caret is lit right after a key.
    /// </summary>
    [NotCopied]
    private float _blinkStart;

    [NotCopied]
    private Image? _caretImage;

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool isFocused => _focused;

    /// <summary>The caret's index in the text, 0 to its length.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            // Setting the caret also collapses the selection, so to select a range set this first
            // and selectionAnchorPosition second.
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
            UpdateCaret();
        }
    }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int selectionAnchorPosition
    {
        get => _anchor;
        set
        {
            _anchor = Math.Clamp(value, 0, _text.Length);
            UpdateCaret();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field and selects all of its text.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        UpdateCaret();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable())
        {
            return;
        }
        _focused = true;
        _caret = _text.Length;
        _anchor = _caret;
        _blinkStart = Time.unscaledTime;
        UpdateCaret();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        EndEdit();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_focused && IsInteractable())
        {
            Select();
        }
    }

    public void OnUpdateSelected()
    {
        if (!_focused || sceneObject.World is not { } world)
        {
            return;
        }
        // A field that stops being interactable in mid-edit ends the edit here, before any of this
        // frame's events reach the text.
        if (!IsInteractable())
        {
            EndEdit();
            return;
        }
        var input = world.Input;
        var events = input.FrameEvents;
        // A shortcut pressed and let go within one frame (Ctrl+A typed quickly) leaves no key held at
        // the frame's end, so the modifiers are followed through the frame's events in their order.
        var leftShift = HeldBefore(events, Key.LeftShift, input.GetKey(Key.LeftShift));
        var rightShift = HeldBefore(events, Key.RightShift, input.GetKey(Key.RightShift));
        var leftControl = HeldBefore(events, Key.LeftControl, input.GetKey(Key.LeftControl));
        var rightControl = HeldBefore(events, Key.RightControl, input.GetKey(Key.RightControl));
        // Testing the focus on each round drops the rest of the frame's events once Enter or a
        // listener has ended the edit.
        for (var i = 0; i < events.Count && _focused; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.Text && e.Text is { Length: > 0 } typed)
            {
                Insert(typed);
            }
            else if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
            {
                var down = e.Kind == InputEventKind.KeyDown;
                switch (e.Key)
                {
                    case Key.LeftShift: leftShift = down; break;
                    case Key.RightShift: rightShift = down; break;
                    case Key.LeftControl: leftControl = down; break;
                    case Key.RightControl: rightControl = down; break;
                    default:
                        if (down)
                        {
                            HandleKey(e.Key, leftShift || rightShift, leftControl || rightControl);
                        }
                        break;
                }
            }
        }
        UpdateCaret();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        // Ends the edit first, so that disabling a focused field still hides the caret and raises
        // onEndEdit.
        EndEdit();
        base.OnDisable();
    }

    public override void OnValidate()
    {
        base.OnValidate();
        // Passing the current text through SetText again applies a changed character limit and
        // refreshes the display without raising onValueChanged.
        SetText(_text, notify: false);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_caretImage is { IsDestroyed: false } caret && _focused && _caret == _anchor)
        {
            // Each blink has a lit and a dark half, hence the factor 2. At 0.85 blinks per second
            // a half lasts about 0.59 s: after 0.5 s the product is 0.85, cut to 0, so lit; after
            // 0.7 s it is 1.19, cut to 1, so dark.
            var lit = caretBlinkRate <= 0f || ((int)((Time.unscaledTime - _blinkStart) * caretBlinkRate * 2f) % 2) == 0;
            caret.enabled = lit;
        }
    }

    private void HandleKey(Key key, bool shift, bool control)
    {
        // With Control held only A does anything; the return keeps combinations such as
        // Ctrl+Backspace from acting as the plain key.
        if (control)
        {
            if (key == Key.A)
            {
                SelectAll();
                _blinkStart = Time.unscaledTime;
            }
            return;
        }
        switch (key)
        {
            case Key.Backspace:
                // DeleteSelection reports whether it removed anything, so one press deletes either
                // the selection or a single character, not both.
                if (!DeleteSelection() && _caret > 0)
                {
                    Edit(_caret - 1, 1, string.Empty);
                }
                break;
            case Key.Delete:
                if (!DeleteSelection() && _caret < _text.Length)
                {
                    Edit(_caret, 1, string.Empty);
                }
                break;
            case Key.Left:
                // Without Shift, an arrow first collapses a selection to the edge on its side:
                // with caret 5 and anchor 2, Left goes to 2 and Right to 5. Otherwise it steps by
                // one, and MoveCaret clamps a step past either end.
                MoveCaret(_caret != _anchor && !shift ? Math.Min(_caret, _anchor) : _caret - 1, shift);
                break;
            case Key.Right:
                MoveCaret(_caret != _anchor && !shift ? Math.Max(_caret, _anchor) : _caret + 1, shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(_text.Length, shift);
                break;
            case Key.Enter:
                // The edit ends before the selection is cleared, so if clearing it calls
                // OnDeselect, EndEdit finds the field unfocused and onEndEdit is not raised twice.
                // onSubmit therefore comes after onEndEdit.
                EndEdit();
                if (EventSystem.current is { } events && ReferenceEquals(events.currentSelectedGameObject, sceneObject))
                {
                    events.SetSelectedGameObject(null);
                }
                onSubmit.Invoke(_text);
                break;
        }
    }

    // Whether a key was held when the frame began: its first event of the frame tells, else its state now.
    private static bool HeldBefore(IReadOnlyList<InputEvent> events, Key key, bool heldNow)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Key == key && e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
            {
                return e.Kind == InputEventKind.KeyUp;
            }
        }
        return heldNow;
    }

    private void MoveCaret(int index, bool extend)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extend)
        {
            _anchor = _caret;
        }
        _blinkStart = Time.unscaledTime;
    }

    private void Insert(string typed)
    {
        _edit.Clear();
        foreach (var c in typed)
        {
            // One line: control characters (new lines, tabs) are not text here.
            if (!char.IsControl(c))
            {
                _edit.Append(c);
            }
        }
        if (_edit.Length == 0)
        {
            return;
        }
        var start = Math.Min(_caret, _anchor);
        var removed = Math.Abs(_caret - _anchor);
        // Selected characters are about to be replaced, so they count as free room: with a limit
        // of 10, 9 characters and 3 of them selected, room is 10 - (9 - 3) = 4.
        var room = characterLimit > 0 ? characterLimit - (_text.Length - removed) : int.MaxValue;
        if (room <= 0)
        {
            return;
        }
        var insert = _edit.ToString();
        if (insert.Length > room)
        {
            var cut = room;
            // A cut just after a high surrogate would leave half a character, so the whole pair is
            // left out. Room is at least 1 here, which keeps the index valid.
            if (char.IsHighSurrogate(insert[cut - 1]))
            {
                cut--;
            }
            insert = insert[..cut];
        }
        Edit(start, removed, insert);
    }

    private bool DeleteSelection()
    {
        if (_caret == _anchor)
        {
            return false;
        }
        Edit(Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor), string.Empty);
        return true;
    }

    private void Edit(int start, int length, string insert)
    {
        var next = string.Concat(_text.AsSpan(0, start), insert, _text.AsSpan(start + length));
        // The caret moves before SetText runs, because SetText draws the caret and calls
        // listeners, and both should see it after the inserted text.
        _caret = start + insert.Length;
        _anchor = _caret;
        _blinkStart = Time.unscaledTime;
        SetText(next, notify: true);
    }

    private void EndEdit()
    {
        if (!_focused)
        {
            return;
        }
        // Cleared before the caret update, which hides the image only when unfocused, and before
        // the event, so a listener that causes another EndEdit returns at once.
        _focused = false;
        _anchor = _caret;
        UpdateCaret();
        onEndEdit.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }
        // Compared after the limit is applied, so a value that is cut back to the present text
        // raises no event.
        var changed = value != _text;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        // The text is shown before the caret is placed, since a measuring display must already
        // hold the new text. Listeners run last and may set the text again.
        ShowText();
        UpdateCaret();
        if (changed && notify)
        {
            onValueChanged.Invoke(_text);
        }
    }

    private void ShowText()
    {
        if (textComponent is not null && textComponent.text != _text)
        {
            textComponent.text = _text;
        }
        if (placeholder is { IsDestroyed: false })
        {
            placeholder.enabled = _text.Length == 0;
        }
    }

    /// <summary>
    /// Takes the x from the delegate, else from a display that can measure, else from a fixed width
    /// per character. With the rectangle's left edge at -100 and a width of 12, index 3 gives -64.
    /// </summary>
    private float XOf(int index)
    {
        if (caretXForIndex is { } measure)
        {
            return measure(index);
        }
        if (textComponent is ICaretMeasure label)
        {
            return label.CaretX(index);
        }
        var area = CaretParent();
        return area.rect.xMin + (index * approximateCharacterWidth);
    }

    /// <summary>
    /// The caret lives under the text's own transform when there is one, so that measured positions
    /// need no conversion; otherwise under the field.
    /// </summary>
    private RectTransform CaretParent() =>
        textComponent is Component { IsAttached: true, transform: RectTransform rt } ? rt : (RectTransform)transform;

    private void UpdateCaret()
    {
        if (!IsAttached || sceneObject.IsTemplate)
        {
            return;
        }
        if (!_focused)
        {
            if (_caretImage is { IsDestroyed: false } hidden)
            {
                hidden.enabled = false;
            }
            return;
        }
        var caret = EnsureCaret();
        var area = CaretParent();
        var r = area.rect;
        var a = XOf(Math.Min(_caret, _anchor));
        var b = XOf(Math.Max(_caret, _anchor));
        var selecting = _caret != _anchor;
        // A selection is at least as wide as the caret, so a range that measures as zero still
        // shows.
        var width = selecting ? Math.Max(caretWidth, b - a) : caretWidth;
        var rt = caret.rectTransform;
        // Anchored to the parent's left edge and stretched over its height, so only the width and
        // the x offset need setting.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(width, 0f);
        // XOf counts from the parent's origin but the anchor is its left edge, so xMin is taken
        // off: -64 with an xMin of -100 becomes 36. A plain caret then shifts by half its width to
        // centre on the gap, giving 35 at width 2.
        rt.anchoredPosition = new Vector2(a - r.xMin - (selecting ? 0f : caretWidth * 0.5f), 0f);
        caret.color = selecting ? selectionColor : caretColor;
        caret.enabled = true;
    }

    /// <summary>
    /// Creates the image on the first focused update and again if it has been destroyed; otherwise
    /// the same one is reused.
    /// </summary>
    private Image EnsureCaret()
    {
        if (_caretImage is { IsDestroyed: false } existing)
        {
            return existing;
        }
        var obj = new SceneObject("Caret", new RectTransform(), CaretParent());
        _caretImage = obj.AddComponent(new Image { raycastTarget = false, color = caretColor });
        return _caretImage;
    }
}
