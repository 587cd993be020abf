namespace Pelloria.Story;

/// <summary>
/// The page text with one word marked, written when the word's turn comes into one buffer that the
/// story reuses: a page keeps no marked copy of itself per word, and marking a word makes no new text.
/// </summary>
internal static class MarkedPageTexts
{
    public const string MarkOpen = "<mark=#FFFF0055>";
    public const string MarkClose = "</mark>";

    /// <summary>A word's offsets clamped to a text of <paramref name="length"/> characters.</summary>
    public static (int Start, int End) Range(Word word, int length)
    {
        ArgumentNullException.ThrowIfNull(word);
        return (Math.Clamp(word.startOffset, 0, length), Math.Clamp(word.endOffset, 0, length));
    }

    /// <summary>The length of <paramref name="text"/> with one word marked.</summary>
    public static int MarkedLength(string text) => text.Length + MarkOpen.Length + MarkClose.Length;

    /// <summary>
    /// Writes <paramref name="text"/> with [<paramref name="start"/>, <paramref name="end"/>) marked into
    /// <paramref name="into"/>, at least <see cref="MarkedLength"/> long, and returns the length written.
    /// </summary>
    public static int Mark(string text, int start, int end, Span<char> into)
    {
        ArgumentNullException.ThrowIfNull(text);
        var span = into;
        text.AsSpan(0, start).CopyTo(span);
        span = span[start..];
        MarkOpen.CopyTo(span);
        span = span[MarkOpen.Length..];
        text.AsSpan(start, end - start).CopyTo(span);
        span = span[(end - start)..];
        MarkClose.CopyTo(span);
        text.AsSpan(end).CopyTo(span[MarkClose.Length..]);
        return MarkedLength(text);
    }
}
