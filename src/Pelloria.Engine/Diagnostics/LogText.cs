using System.Globalization;

namespace Pelloria.Engine.Diagnostics;

/// <summary>
/// How a line's text reaches a terminal or the log file: control characters (a file name can hold
/// escape sequences that recolour, move or retitle a terminal, or a line break that forges a line of
/// its own) are shown as escapes such as "\x1B" and "\n"; every other character stays as it is.
/// </summary>
public static class LogText
{
    /// <summary>True when the text holds a character <see cref="Escape(string)"/> would change.</summary>
    public static bool NeedsEscaping(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The longest result <see cref="Escape(string)"/> can give for a text of this length.</summary>
    public static int MaxEscapedLength(int length) => length * 4;

    /// <summary>Writes the escaped text to <paramref name="destination"/> (at least <see cref="MaxEscapedLength"/> long) and returns its length.</summary>
    public static int Escape(ReadOnlySpan<char> text, Span<char> destination)
    {
        var at = 0;
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                destination[at++] = c;
                continue;
            }
            destination[at++] = '\\';
            var shortForm = c switch { '\n' => 'n', '\r' => 'r', '\t' => 't', _ => '\0' };
            if (shortForm != '\0')
            {
                destination[at++] = shortForm;
                continue;
            }
            // Every control character lies below U+00A0, so two hex digits always hold it.
            destination[at++] = 'x';
            ((int)c).TryFormat(destination[at..], out var written, "X2", CultureInfo.InvariantCulture);
            at += written;
        }
        return at;
    }

    /// <summary>The escaped text as a string; the text itself when nothing needs escaping.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!NeedsEscaping(text))
        {
            return text;
        }
        var buffer = new char[MaxEscapedLength(text.Length)];
        return new string(buffer, 0, Escape(text, buffer));
    }
}
