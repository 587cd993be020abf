using System.Globalization;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// Keeps a label's text on one line: a text wider than the label's rectangle is cut at a whole letter
/// and ends with "…". Expanded, the label shows the whole text, wrapped. The one place where titles are
/// shortened, so every one-line title in the app is cut the same way. Refits when the rectangle changes
/// size; works on the label of its own object, which shows the text plainly (no mark-up).
/// </summary>
public sealed class EllipsisLabel : Behaviour
{
    public const string Ellipsis = "…";

    private string _fullText = string.Empty;
    private bool _expanded;

    /// <summary>The whole text; the label shows it or its shortened form.</summary>
    public string fullText
    {
        get => _fullText;
        set
        {
            value ??= string.Empty;
            if (value != _fullText)
            {
                _fullText = value;
                Fit();
            }
        }
    }

    /// <summary>When true the whole text is shown, wrapped onto as many lines as it needs.</summary>
    public bool expanded
    {
        get => _expanded;
        set
        {
            if (value != _expanded)
            {
                _expanded = value;
                Fit();
            }
        }
    }

    /// <summary>True when the label shows less than the whole text.</summary>
    public bool isShortened => Label() is { } label && label.text != _fullText;

    /// <summary>Sets the label's text to the whole text or its longest one-line start with "…".</summary>
    public void Fit()
    {
        if (Label() is not { } label)
        {
            return;
        }
        label.richText = false;
        label.enableWordWrapping = _expanded;
        label.text = _fullText;
        var width = label.rectTransform.rect.width;
        if (_expanded || width <= 0f || label.preferredWidth <= width)
        {
            return;
        }
        // Cut between text elements only, so an accent or an emoji is never split from its letter.
        var starts = StringInfo.ParseCombiningCharacters(_fullText);
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            label.text = Shortened(starts[mid]);
            if (label.preferredWidth <= width)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        label.text = Shortened(lo == 0 ? 0 : starts[lo]);
    }

    protected override void OnRectTransformDimensionsChange() => Fit();

    private string Shortened(int length) => _fullText[..length].TrimEnd() + Ellipsis;

    private TextLabel? Label() => IsAttached ? GetComponent<TextLabel>() : null;
}
