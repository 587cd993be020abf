using System.Globalization;
using System.Text;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// Splits a paragraph into the words a reader sees. Apostrophes and hyphens between letters stay inside
/// the word ("Fen's", "la-la-lee"), so the marked band covers what the child reads as one word.
/// </summary>
public static class WordTokenizer
{
    public static List<WordSpan> Split(string text)
    {
        var words = new List<WordSpan>();
        var runes = new List<(Rune Rune, int Utf16Index)>();
        for (var i = 0; i < text.Length;)
        {
            var rune = Rune.GetRuneAt(text, i);
            runes.Add((rune, i));
            i += rune.Utf16SequenceLength;
        }

        var r = 0;
        while (r < runes.Count)
        {
            if (!IsWordRune(runes[r].Rune))
            {
                r++;
                continue;
            }
            var first = r;
            while (r < runes.Count
                && (IsWordRune(runes[r].Rune)
                    || (IsJoiner(runes[r].Rune) && r + 1 < runes.Count && IsWordRune(runes[r + 1].Rune) && r > first)))
            {
                r++;
            }
            var start = runes[first].Utf16Index;
            var end = r < runes.Count ? runes[r].Utf16Index : text.Length;
            words.Add(new WordSpan(text[start..end], start, end, first, r));
        }
        return words;
    }

    private static bool IsWordRune(Rune rune) =>
        Rune.IsLetterOrDigit(rune) || Rune.GetUnicodeCategory(rune) == UnicodeCategory.NonSpacingMark;

    private static bool IsJoiner(Rune rune) =>
        rune.Value is '\'' or '-' or '\u2019' or '\u2010';
}
