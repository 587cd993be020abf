using System.Text;

namespace Pelloria.Tests.Architecture;

/// <summary>
/// C# source with its comments and the text of its string and character literals blanked out, so that a
/// word in a log line or a comment is not taken for a use of a type. The code inside an interpolated
/// string's holes is kept: <c>$"{Palette.Red}"</c> uses the palette.
/// </summary>
public static class CodeText
{
    public static string Strip(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var code = new StringBuilder(source.Length);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '/' && At(source, i + 1, '/'))
            {
                i = Blank(source, i, source.IndexOf('\n', i) is var end && end < 0 ? source.Length : end, code);
            }
            else if (c == '/' && At(source, i + 1, '*'))
            {
                i = Blank(source, i, source.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end && end < 0 ? source.Length : end + 2, code);
            }
            else if (c == '\'')
            {
                i = Quoted(source, i, code, '\'');
            }
            else if (c is '"' or '$' or '@' && StringStart(source, i) is var (prefix, interpolated, verbatim, quotes) && quotes > 0)
            {
                i = StringLiteral(source, i, prefix, interpolated, verbatim, quotes, code);
            }
            else
            {
                code.Append(c);
                i++;
            }
        }
        return code.ToString();
    }

    private static bool At(string s, int i, char c) => i < s.Length && s[i] == c;

    private static int Blank(string s, int from, int to, StringBuilder code)
    {
        for (var i = from; i < to; i++)
        {
            code.Append(s[i] == '\n' ? '\n' : ' ');
        }

        return to;
    }

    // Reads the prefix of a string literal at i: how many characters precede the quotes, whether it is
    // interpolated or verbatim, and how many quotes open it (three or more for a raw string; 0: none).
    private static (int Prefix, bool Interpolated, bool Verbatim, int Quotes) StringStart(string s, int i)
    {
        var j = i;
        var interpolated = false;
        var verbatim = false;
        while (j < s.Length && s[j] is '$' or '@')
        {
            interpolated |= s[j] == '$';
            verbatim |= s[j] == '@';
            j++;
        }
        var quotes = 0;
        while (j + quotes < s.Length && s[j + quotes] == '"')
        {
            quotes++;
        }
        // Two quotes are an empty string: the first opens it, the second closes it.
        if (quotes == 2)
        {
            quotes = 1;
        }

        return (j - i, interpolated, verbatim, quotes);
    }

    private static int Quoted(string s, int i, StringBuilder code, char quote)
    {
        code.Append(' ');
        var j = i + 1;
        while (j < s.Length && s[j] != quote && s[j] != '\n')
        {
            j += s[j] == '\\' ? 2 : 1;
        }
        code.Append(' ', Math.Min(j, s.Length) - i);
        return Math.Min(j + 1, s.Length);
    }

    private static int StringLiteral(string s, int i, int prefix, bool interpolated, bool verbatim, int quotes, StringBuilder code)
    {
        var j = i + prefix + quotes;
        code.Append(' ', j - i);
        var raw = quotes >= 3;
        while (j < s.Length)
        {
            var c = s[j];
            if (!raw && !verbatim && c == '\\')
            {
                j = Blank(s, j, Math.Min(j + 2, s.Length), code);
                continue;
            }
            if (c == '"')
            {
                if (!raw && verbatim && At(s, j + 1, '"'))
                {
                    j = Blank(s, j, j + 2, code);
                    continue;
                }
                if (!raw || Run(s, j, '"') >= quotes)
                {
                    return Blank(s, j, j + (raw ? quotes : 1), code);
                }
            }
            if (interpolated && c == '{')
            {
                if (!raw && At(s, j + 1, '{'))
                {
                    j = Blank(s, j, j + 2, code);
                    continue;
                }
                j = Hole(s, j, code);
                continue;
            }
            j = Blank(s, j, j + 1, code);
        }
        return j;
    }

    private static int Run(string s, int i, char c)
    {
        var n = 0;
        while (i + n < s.Length && s[i + n] == c)
        {
            n++;
        }

        return n;
    }

    // Keeps an interpolation hole's code up to its closing brace, strings inside it blanked in turn.
    private static int Hole(string s, int i, StringBuilder code)
    {
        var depth = 0;
        var j = i;
        while (j < s.Length)
        {
            var c = s[j];
            if (c is '"' or '$' or '@' && StringStart(s, j) is var (prefix, interpolated, verbatim, quotes) && quotes > 0)
            {
                j = StringLiteral(s, j, prefix, interpolated, verbatim, quotes, code);
                continue;
            }
            if (c == '\'')
            {
                j = Quoted(s, j, code, '\'');
                continue;
            }
            if (c == '{')
            {
                depth++;
            }
            else if (c == '}' && --depth == 0)
            {
                code.Append(' ');
                return j + 1;
            }
            code.Append(c == '{' && depth == 1 ? ' ' : c);
            j++;
        }
        return j;
    }
}
