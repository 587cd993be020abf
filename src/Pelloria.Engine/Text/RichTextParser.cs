using System.Globalization;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Text;

/// <summary>
/// Reads inline mark-up into styled characters. Tags: &lt;mark=#RRGGBBAA&gt; (a band behind the characters),
/// &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; (units, or N% of the base size), each closed by its
/// &lt;/name&gt;. A tag it does not know, a bad value or a closing tag without its opening stays in the text as
/// written. Tags are not characters: character i of the result is character i of the text without its tags.
/// Buffers are kept, so parsing a text of a size seen before allocates nothing.
/// </summary>
public sealed class RichTextParser
{
    private StyledChar[] _chars = new StyledChar[256];
    private Color32[] _colors = new Color32[8];
    private Color32[] _marks = new Color32[8];
    private float[] _sizes = new float[8];
    private int _colorDepth;
    private int _markDepth;
    private int _sizeDepth;
    private int _boldDepth;
    private int _italicDepth;
    private float _baseSize;

    /// <summary>The characters of the last parse; the first <see cref="Count"/> are valid.</summary>
    public ReadOnlySpan<StyledChar> Characters => _chars.AsSpan(0, Count);

    public int Count { get; private set; }

    public void Parse(ReadOnlySpan<char> text, Color32 color, float size, bool richText)
    {
        Count = 0;
        _colorDepth = 0;
        _markDepth = 0;
        _sizeDepth = 0;
        _boldDepth = 0;
        _italicDepth = 0;
        _baseSize = size;
        Push(ref _colors, ref _colorDepth, color);
        Push(ref _sizes, ref _sizeDepth, size);
        if (_chars.Length < text.Length)
        {
            _chars = new StyledChar[Math.Max(text.Length, _chars.Length * 2)];
        }
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (richText && c == '<')
            {
                var close = IndexOfTagEnd(text, i + 1);
                if (close > i && TryApplyTag(text.Slice(i + 1, close - i - 1)))
                {
                    i = close;
                    continue;
                }
            }
            _chars[Count++] = new StyledChar
            {
                character = c,
                color = _colors[_colorDepth - 1],
                size = _sizes[_sizeDepth - 1],
                isMarked = _markDepth > 0,
                markColor = _markDepth > 0 ? _marks[_markDepth - 1] : default,
                isBold = _boldDepth > 0,
                isItalic = _italicDepth > 0,
            };
        }
    }

    private static int IndexOfTagEnd(ReadOnlySpan<char> text, int from)
    {
        for (var j = from; j < text.Length; j++)
        {
            switch (text[j])
            {
                case '>':
                    return j;
                case '<':
                case '\n':
                case '\r':
                    return -1;
            }
        }
        return -1;
    }

    private bool TryApplyTag(ReadOnlySpan<char> tag)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            _boldDepth++;
            return true;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            _italicDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            return TryDecrement(ref _boldDepth);
        }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            return TryDecrement(ref _italicDepth);
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // The base colour sits at the bottom of the stack and is never closed.
            return _colorDepth > 1 && TryDecrement(ref _colorDepth);
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            return _sizeDepth > 1 && TryDecrement(ref _sizeDepth);
        }
        if (tag.Equals("/mark", StringComparison.OrdinalIgnoreCase))
        {
            return TryDecrement(ref _markDepth);
        }
        var equals = tag.IndexOf('=');
        if (equals <= 0)
        {
            return false;
        }
        var name = tag[..equals];
        var value = Unquote(tag[(equals + 1)..]);
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseHex(value, out var color))
            {
                return false;
            }
            Push(ref _colors, ref _colorDepth, color);
            return true;
        }
        if (name.Equals("mark", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseHex(value, out var mark))
            {
                return false;
            }
            Push(ref _marks, ref _markDepth, mark);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseSize(value, out var size))
            {
                return false;
            }
            Push(ref _sizes, ref _sizeDepth, size);
            return true;
        }
        return false;
    }

    private bool TryParseSize(ReadOnlySpan<char> value, out float size)
    {
        var percent = value.Length > 0 && value[^1] == '%';
        if (percent)
        {
            value = value[..^1];
        }
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size) || size <= 0f)
        {
            return false;
        }
        if (percent)
        {
            size = _baseSize * size / 100f;
        }
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; the leading '#' is required so that words are not read as colours.</summary>
    private static bool TryParseHex(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#' ||
            !uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
        {
            return false;
        }
        if (value.Length == 7)
        {
            rgba = (rgba << 8) | 0xFF;
        }
        color = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }

    private static bool TryDecrement(ref int depth)
    {
        if (depth <= 0)
        {
            return false;
        }
        depth--;
        return true;
    }

    private static void Push<T>(ref T[] stack, ref int depth, T value)
    {
        if (depth == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
        }
        stack[depth++] = value;
    }
}
