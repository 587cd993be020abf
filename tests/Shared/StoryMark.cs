using Pelloria.Story;

namespace Pelloria.TestSupport;

/// <summary>What the narration's band marks on a story page, read from the highlight label's text.</summary>
internal static class StoryMark
{
    /// <summary>The marked text of the page on show, or null when no word is marked.</summary>
    public static string? Of(Pelloria.Story.Scene story)
    {
        var text = story.currentHighlightComponent!.text;
        var open = text.IndexOf(MarkedPageTexts.MarkOpen, StringComparison.Ordinal);
        if (open < 0)
        {
            return null;
        }
        var start = open + MarkedPageTexts.MarkOpen.Length;
        return text[start..text.IndexOf(MarkedPageTexts.MarkClose, start, StringComparison.Ordinal)];
    }
}
