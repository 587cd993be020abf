using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// A one-line title that can be opened up: shortened with "…" by its label while closed, the whole text
/// wrapped when <see cref="expanded"/>. The label keeps the whole text either way; the shortening itself
/// is <see cref="TextLabel.overflowEllipsis"/>, so every one-line title in the app is cut the same way.
/// </summary>
public sealed class EllipsisLabel : Behaviour
{
    public const string Ellipsis = TextLabel.Ellipsis;

    private string _fullText = string.Empty;
    private bool _expanded;

    /// <summary>The whole text; the label shows it or its shortened form.</summary>
    public string fullText
    {
        get => _fullText;
        set
        {
            value ??= string.Empty;
            if (Fields.Set(ref _fullText, value))
            {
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
            if (Fields.Set(ref _expanded, value))
            {
                Fit();
            }
        }
    }

    /// <summary>True when the label shows less than the whole text.</summary>
    public bool isShortened => Label() is { } label && label.isShortened;

    /// <summary>Gives the label the whole text, shortened to one line unless expanded.</summary>
    public void Fit()
    {
        if (Label() is not { } label)
        {
            return;
        }
        label.richText = false;
        label.enableWordWrapping = _expanded;
        label.overflowEllipsis = !_expanded;
        label.text = _fullText;
    }

    private TextLabel? Label() => IsAttached ? GetComponent<TextLabel>() : null;
}
