namespace Pelloria.Story;

/// <summary>
/// The page text with one word marked, for every word of the page. Made when narration starts, so that
/// marking the spoken word hands the label a string that already exists instead of building one per word.
/// </summary>
internal sealed class MarkedPageTexts
{
    public const string MarkOpen = "<mark=#FFFF0055>";
    public const string MarkClose = "</mark>";

    private string? _text;
    private string?[] _marked = [];
    private int[] _starts = [];
    private int[] _ends = [];
    private int _count;

    /// <summary>Makes the marked texts of <paramref name="words"/> over <paramref name="text"/>, dropping those of the page before.</summary>
    public void Prepare(string text, IReadOnlyList<Word> words)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(words);
        if (_marked.Length < words.Count)
        {
            _marked = new string?[words.Count];
            _starts = new int[words.Count];
            _ends = new int[words.Count];
        }
        Array.Clear(_marked);
        _text = text;
        _count = words.Count;
        for (var i = 0; i < _count; i++)
        {
            var (start, end) = Range(words[i], text.Length);
            _starts[i] = start;
            _ends[i] = end;
            _marked[i] = start < end ? Mark(text, start, end) : null;
        }
    }

    /// <summary>
    /// <paramref name="text"/> with [<paramref name="start"/>, <paramref name="end"/>) marked: the one made
    /// ahead when text and range are those it was made for (a word's offsets may have changed since), else a new one.
    /// </summary>
    public string Get(string text, int wordIndex, int start, int end)
    {
        if ((uint)wordIndex < (uint)_count && string.Equals(text, _text, StringComparison.Ordinal) && _starts[wordIndex] == start && _ends[wordIndex] == end &&
            _marked[wordIndex] is { } made)
        {
            return made;
        }
        return Mark(text, start, end);
    }

    /// <summary>A word's offsets clamped to a text of <paramref name="length"/> characters.</summary>
    public static (int Start, int End) Range(Word word, int length)
    {
        ArgumentNullException.ThrowIfNull(word);
        return (Math.Clamp(word.startOffset, 0, length), Math.Clamp(word.endOffset, 0, length));
    }

    private static string Mark(string text, int start, int end) =>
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
