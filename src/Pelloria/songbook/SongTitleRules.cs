/// <summary>
/// Whether a song title can name its file directly in the songs folder on Linux, macOS and Windows alike,
/// so a song saved on one system is listed and loads on the others. Allocation-free: the save button asks
/// every frame.
/// </summary>
public static class SongTitleRules
{
    /// <summary>Longest title; with ".mid" and a temporary suffix it stays well inside every system's 255-character limit.</summary>
    public const int MaxLength = 200;

    private const string WindowsForbidden = "<>:\"/\\|?*";

    private static readonly string[] ReservedStems = ["CON", "PRN", "AUX", "NUL"];

    /// <summary>True when the title names a song file as it is; false for an empty title too.</summary>
    public static bool IsValid(string? title)
    {
        if (string.IsNullOrEmpty(title) || title.Length > MaxLength)
        {
            return false;
        }
        // A leading dot also covers "." and ".."; the folder listing hides such files, so they would be lost.
        if (title[0] == '.')
        {
            return false;
        }
        var last = title[^1];
        if (last is '.' or ' ')
        {
            return false;
        }
        foreach (var c in title)
        {
            if (char.IsControl(c) || WindowsForbidden.Contains(c))
            {
                return false;
            }
        }
        return !IsReservedOnWindows(title);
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
