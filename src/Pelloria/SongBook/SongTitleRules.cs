using System.Globalization;
using System.Text;

/// <summary>
/// Whether a song title can name its file directly in the songs folder on Linux, macOS and Windows alike,
/// so a song saved on one system is listed and loads on the others, and why not in words a parent reads.
/// Titles are compared and saved in their composed (NFC) form, so "é" typed two ways is one song.
/// </summary>
public static class SongTitleRules
{
    /// <summary>Longest title in UTF-16 characters (the Windows limit counts these).</summary>
    public const int MaxLength = 200;

    /// <summary>
    /// Longest title in UTF-8 bytes (what Linux and macOS count): with ".mid" and the save's temporary
    /// name around it (a dot, a process id, a random part and ".partial", under 32 bytes) it stays inside
    /// the 255 bytes a file name may have, so a title that enables Save can always be written.
    /// </summary>
    public const int MaxNameBytes = 200;

    private const string WindowsForbidden = "<>:\"/\\|?*";

    private static readonly string[] ReservedStems = ["CON", "PRN", "AUX", "NUL"];

    /// <summary>True when the title names a song file as it is; false for an empty title too.</summary>
    public static bool IsValid(string? title) => Check(title) == TitleProblem.None;

    /// <summary>The first thing that keeps the title from naming a song file.</summary>
    public static TitleProblem Check(string? title)
    {
        if (string.IsNullOrEmpty(title))
        {
            return TitleProblem.Empty;
        }
        if (HasLoneSurrogate(title))
        {
            return TitleProblem.BrokenLetter;
        }
        if (!HasVisibleLetter(title))
        {
            return TitleProblem.NoVisibleLetters;
        }
        foreach (var c in title)
        {
            if (char.IsControl(c) || WindowsForbidden.Contains(c))
            {
                return TitleProblem.ForbiddenCharacter;
            }
        }
        // A leading dot also covers "." and ".."; the folder listing hides such files, so they would be lost.
        if (title[0] == '.')
        {
            return TitleProblem.StartsWithDot;
        }
        if (title[^1] is '.' or ' ')
        {
            return TitleProblem.EndsWithSpaceOrDot;
        }
        var composed = Normalize(title);
        if (composed.Length > MaxLength || Encoding.UTF8.GetByteCount(composed) > MaxNameBytes)
        {
            return TitleProblem.TooLong;
        }
        return IsReservedOnWindows(composed) ? TitleProblem.ReservedName : TitleProblem.None;
    }

    /// <summary>The composed (NFC) form a title is saved and compared under; a title with a broken letter is kept as it is.</summary>
    public static string Normalize(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (HasLoneSurrogate(title) || title.IsNormalized(NormalizationForm.FormC))
        {
            return title;
        }
        return title.Normalize(NormalizationForm.FormC);
    }

    /// <summary>What to tell the family about a refused title; empty when there is nothing to say.</summary>
    public static string Explain(TitleProblem problem) => problem switch
    {
        TitleProblem.NoVisibleLetters => "Type a name with letters or numbers in it.",
        TitleProblem.BrokenLetter => "A letter in this name did not come through. Please type the name again.",
        TitleProblem.ForbiddenCharacter => "A name can't have any of these: / \\ : * ? \" < > |",
        TitleProblem.StartsWithDot => "A name can't start with a dot.",
        TitleProblem.EndsWithSpaceOrDot => "A name can't end with a space or a dot.",
        TitleProblem.TooLong => "This name is too long. Try a shorter one.",
        TitleProblem.ReservedName => "The computer keeps this name for itself. Try another one.",
        _ => string.Empty,
    };

    private static bool HasLoneSurrogate(string title)
    {
        for (var i = 0; i < title.Length; i++)
        {
            var c = title[i];
            if (char.IsHighSurrogate(c) && i + 1 < title.Length && char.IsLowSurrogate(title[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return true;
            }
        }
        return false;
    }

    // Spaces, zero-width characters, byte-order marks and combining marks with nothing to sit on show
    // nothing: a row titled with them alone would look empty.
    private static bool HasVisibleLetter(string title)
    {
        for (var i = 0; i < title.Length; i += char.IsSurrogatePair(title, i) ? 2 : 1)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(title, i);
            switch (category)
            {
                case UnicodeCategory.SpaceSeparator:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.Format:
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.SpacingCombiningMark:
                case UnicodeCategory.EnclosingMark:
                case UnicodeCategory.Control:
                    continue;
                default:
                    return true;
            }
        }
        return false;
    }

    // Windows reserves the device names whatever follows the first dot ("CON", "con.txt", "COM1 .x").
    private static bool IsReservedOnWindows(string title)
    {
        var dot = title.IndexOf('.');
        var stem = (dot < 0 ? title.AsSpan() : title.AsSpan(0, dot)).TrimEnd(' ');
        foreach (var reserved in ReservedStems)
        {
            if (stem.Equals(reserved, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        if (stem.Length != 4)
        {
            return false;
        }
        var prefix = stem[..3];
        var isPort = prefix.Equals("COM", StringComparison.OrdinalIgnoreCase) || prefix.Equals("LPT", StringComparison.OrdinalIgnoreCase);
        var digit = stem[3];
        return isPort && (char.IsAsciiDigit(digit) || digit is '¹' or '²' or '³');
    }
}
