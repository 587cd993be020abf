namespace Pelloria.Story;

/// <summary>
/// The page text with one word marked, made when the word's turn comes: a page keeps no marked copy of
/// itself per word, so a long page costs one text per marked word while it is shown, not words × length.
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

    /// <summary><paramref name="text"/> with [<paramref name="start"/>, <paramref name="end"/>) marked.</summary>
    public static string Mark(string text, int start, int end) =>
        string.Create(text.Length + MarkOpen.Length + MarkClose.Length, (text, start, end), static (span, state) =>
        {
            var (text, start, end) = state;
            text.AsSpan(0, start).CopyTo(span);
            span = span[start..];
            MarkOpen.CopyTo(span);
            span = span[MarkOpen.Length..];
            text.AsSpan(start, end - start).CopyTo(span);
            span = span[(end - start)..];
            MarkClose.CopyTo(span);
            text.AsSpan(end).CopyTo(span[MarkClose.Length..]);
        });
}
