/*
 * Parses the story line by line into pages, holding the open page number, its finished paragraphs
 * and the paragraph being built. Two local functions close what is open: ClosePage first calls
 * CloseParagraph, and both run at page headers and at the end of the text.
 */
using System.Text;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>Reads story.txt: "== Page N" opens a page, a blank line starts a paragraph, "#" lines are notes.</summary>
public static class StoryParser
{
    private const string PageMarker = "== Page ";

    public static List<StoryPage> Parse(string text)
    {
        var pages = new List<StoryPage>();
        int? number = null;
        var paragraphs = new List<string>();
        var current = new StringBuilder();

        void CloseParagraph()
        {
            // The length check lets several blank lines in a row count as one break.
            if (current.Length > 0)
            {
                paragraphs.Add(current.ToString());
                current.Clear();
            }
        }

        void ClosePage()
        {
            CloseParagraph();
            // At the first header no page is open yet, so nothing is added. The array is a copy,
            // since the list is cleared and reused for the next page.
            if (number is int n)
            {
                pages.Add(new StoryPage(n, paragraphs.ToArray()));
            }
            paragraphs.Clear();
        }

        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r').Trim();
            if (line.StartsWith(PageMarker, StringComparison.Ordinal))
            {
                // The old page must be closed before number changes, or its text would be filed
                // under the new number.
                ClosePage();
                if (!int.TryParse(line.AsSpan(PageMarker.Length), out var parsed))
                {
                    throw new FormatException($"Page header without a number: '{line}'");
                }
                number = parsed;
                continue;
            }
            if (line.StartsWith('#'))
            {
                // A note does not end a paragraph: "a", "# note", "b" gives "a b".
                continue;
            }
            if (line.Length == 0)
            {
                CloseParagraph();
                continue;
            }
            if (number is null)
            {
                throw new FormatException($"Text before the first page header: '{line}'");
            }
            if (current.Length > 0)
            {
                current.Append(' ');
            }
            current.Append(line);
        }
        ClosePage();
        return pages;
    }
}
