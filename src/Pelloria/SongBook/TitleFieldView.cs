using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Keeps a one-line title inside its field however long it grows: the text lies in a clipped area and
/// slides along it so that the caret is always in view, back to the start when the caret goes home.
/// </summary>
public sealed class TitleFieldView : Behaviour
{
    public InputField? input;

    /// <summary>The title's label: anchored at the area's left edge (pivot x 0), as wide as its text.</summary>
    public TextLabel? text;

    /// <summary>The clipped area the text slides in.</summary>
    public RectTransform? area;

    /// <summary>Room kept between the caret and the area's edges; the layout leaves as much between the area and the text.</summary>
    public float margin = 12f;

    [NotCopied]
    private float _scroll;

    [NotCopied]
    private string? _shownText;

    [NotCopied]
    private int _shownCaret = -1;

    [NotCopied]
    private float _shownWidth = -1f;

    // After the field has taken the frame's keys, so the caret is where they put it.
    protected override void LateUpdate()
    {
        if (input is null || text is null || area is null)
        {
            return;
        }
        var width = area.rect.width;
        var caret = input.caretPosition;
        if (ReferenceEquals(input.text, _shownText) && caret == _shownCaret && width == _shownWidth)
        {
            return;
        }
        _shownText = input.text;
        _shownCaret = caret;
        _shownWidth = width;
        var label = text.rectTransform;
        // The text rests a margin in from the area's left edge, so a caret at its start is drawn whole.
        var textWidth = MathF.Max(width - (2f * margin), text.preferredWidth);
        if (label.sizeDelta.X != textWidth)
        {
            label.sizeDelta = new Vector2(textWidth, label.sizeDelta.Y);
        }
        var x = text.CaretX(caret) - label.rect.xMin;
        if (margin + x - _scroll > width - margin)
        {
            _scroll = x + (2f * margin) - width;
        }
        else if (x - _scroll < 0f)
        {
            _scroll = x;
        }
        _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, textWidth + (2f * margin) - width));
        label.anchoredPosition = new Vector2(margin - _scroll, label.anchoredPosition.Y);
    }
}
