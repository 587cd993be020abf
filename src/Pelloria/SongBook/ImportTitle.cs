using System.Globalization;
using System.Text;

/// <summary>
/// The title a song brought in from elsewhere gets: its file's name without the extension, with what the
/// songs folder cannot hold taken out, so a file named on another system still becomes a song here.
/// </summary>
internal static class ImportTitle
{
    public const string Fallback = "New song";

    public static string From(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(path);
        var text = new StringBuilder(stem.Length);
        foreach (var c in SongTitleRules.Normalize(stem))
        {
            // "Song: part 1?" arrives as "Song part 1"; a tab or a newline becomes a space too.
            var kept = char.IsControl(c) || "<>:\"/\\|?*".Contains(c) ? ' ' : c;
            if (kept != ' ' || (text.Length > 0 && text[^1] != ' '))
            {
                text.Append(kept);
            }
        }
        var title = Shorten(text.ToString().Trim(' ', '.'));
        return SongTitleRules.Check(title) switch
        {
            TitleProblem.None => title,
            // "CON" is a fine name for a song anywhere but in a Windows folder.
            TitleProblem.ReservedName => title + " song",
            _ => Fallback,
        };
    }

    // Whole letters only, so a title is never cut inside an accent or an emoji.
    private static string Shorten(string title)
    {
        var info = new StringInfo(title);
        var letters = info.LengthInTextElements;
        while (letters > 1 && SongTitleRules.Check(title) == TitleProblem.TooLong)
        {
            letters--;
            title = info.SubstringByTextElements(0, letters).TrimEnd(' ', '.');
        }
        return title;
    }
}
