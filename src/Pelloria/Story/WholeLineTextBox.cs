using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Story;

/// <summary>
/// Keeps a page's text box to whole lines: the viewport is as tall as the whole lines that fit, the
/// content as tall as the text's lines, and a view let go between two lines settles on the nearer one.
/// A cue shows while lines lie below the view. Sits on the scroll view.
/// </summary>
internal sealed class WholeLineTextBox : Behaviour, IBeginDragHandler, IEndDragHandler
{
    /// <summary>The page label whose lines are shown.</summary>
    public TextLabel? label;

    public ScrollRect? scroll;

    /// <summary>Shown while more of the text lies below the view.</summary>
    public SceneObject? moreCue;

    /// <summary>Room below the last line's descenders, in canvas units.</summary>
    public float bottomPadding = 4f;

    // Below this speed a let-go view is taken as coming to rest, canvas units per second.
    private const float RestingSpeed = 60f;

    [NotCopied]
    private bool _settling;

    /// <summary>Distance from one line's top to the next, canvas units; 0 before the text is laid out.</summary>
    public float LineStep { get; private set; }

    /// <summary>How many whole lines the view shows.</summary>
    public int VisibleLines { get; private set; } = 1;

    public int LineCount { get; private set; }

    /// <summary>The first line in view, as far as the view has scrolled now.</summary>
    public int TopLine => LineStep > 0f && scroll?.content is { } content ? (int)MathF.Round(content.anchoredPosition.Y / LineStep) : 0;

    /// <summary>How many lines lie beyond the view when it is at the top.</summary>
    public int HiddenLines => Math.Max(0, LineCount - VisibleLines);

    /// <summary>The first line in view, in lines and fractions of one, with the view at <paramref name="normalizedY"/>.</summary>
    public float TopLineAt(float normalizedY) => (1f - normalizedY) * HiddenLines;

    /// <summary>Whether <paramref name="line"/> lies wholly inside the view with the view at <paramref name="normalizedY"/>.</summary>
    public bool Shows(int line, float normalizedY)
    {
        if (HiddenLines == 0 || LineStep <= 0f)
        {
            return true;
        }
        var top = TopLineAt(normalizedY);
        return line >= top - 0.02f && line <= top + VisibleLines - 1 + 0.02f;
    }

    /// <summary>
    /// The whole-line position that shows <paramref name="line"/>, and <paramref name="ahead"/> below it
    /// (the next line to be read; -1 for none) where the box holds both, moving the view from the first
    /// line <paramref name="fromTop"/> no further than that needs.
    /// </summary>
    public float TargetFor(int line, int ahead, int fromTop)
    {
        var hidden = HiddenLines;
        if (hidden == 0 || LineStep <= 0f)
        {
            return 1f;
        }
        var bottom = ahead > line && ahead - line < VisibleLines ? ahead : line;
        var top = fromTop;
        if (line < top)
        {
            top = line;
        }
        else if (bottom > top + VisibleLines - 1)
        {
            top = bottom - VisibleLines + 1;
        }
        top = Math.Clamp(top, 0, hidden);
        return 1f - (top / (float)hidden);
    }

    public void OnBeginDrag(PointerEventData eventData) => _settling = false;

    public void OnEndDrag(PointerEventData eventData) => _settling = true;

    protected override void LateUpdate()
    {
        if (label is null || scroll?.content is not { } content || scroll.viewport is not { } viewport || transform is not RectTransform box)
        {
            return;
        }
        Fit(label, box, viewport, content);
        if (_settling)
        {
            Settle(content);
        }
        moreCue?.SetActive(LineStep > 0f && content.rect.height - viewport.rect.height - content.anchoredPosition.Y > LineStep * 0.5f);
    }

    private void Fit(TextLabel text, RectTransform box, RectTransform viewport, RectTransform content)
    {
        // Reading the preferred height lays the text out at its present width.
        _ = text.preferredHeight;
        var info = text.textInfo;
        if (info.lineCount == 0)
        {
            return;
        }
        var first = info.lineInfo[0];
        var glyphs = first.ascender - first.descender;
        var step = first.lineHeight > 0f ? first.lineHeight : glyphs;
        var above = MathF.Max(0f, text.rectTransform.rect.yMax - first.ascender);
        var available = box.rect.height;
        var visible = Math.Max(1, (int)MathF.Floor((available - above - glyphs - bottomPadding) / step) + 1);
        var viewHeight = MathF.Min(available, above + ((visible - 1) * step) + glyphs + bottomPadding);
        LineStep = step;
        VisibleLines = visible;
        LineCount = info.lineCount;
        if (MathF.Abs(viewport.rect.height - viewHeight) > 0.5f || viewport.anchorMin.Y != 1f)
        {
            viewport.anchorMin = new Vector2(0f, 1f);
            viewport.anchorMax = new Vector2(1f, 1f);
            viewport.pivot = new Vector2(0.5f, 1f);
            viewport.anchoredPosition = Vector2.Zero;
            viewport.sizeDelta = new Vector2(0f, viewHeight);
        }
        var contentHeight = viewHeight + (Math.Max(0, info.lineCount - visible) * step);
        if (MathF.Abs(contentHeight - content.rect.height) > 0.5f)
        {
            content.SetSizeWithCurrentAnchors(1, contentHeight);
        }
    }

    private void Settle(RectTransform content)
    {
        if (LineStep <= 0f || scroll!.velocity.Length() > RestingSpeed)
        {
            return;
        }
        scroll.StopMovement();
        var hidden = Math.Max(0, LineCount - VisibleLines);
        var goal = Math.Clamp(MathF.Round(content.anchoredPosition.Y / LineStep), 0, hidden) * LineStep;
        var position = content.anchoredPosition;
        var y = position.Y + ((goal - position.Y) * Math.Clamp(Time.deltaTime * 14f, 0f, 1f));
        if (MathF.Abs(goal - y) < 0.5f)
        {
            y = goal;
            _settling = false;
        }
        content.anchoredPosition = new Vector2(position.X, y);
    }
}
