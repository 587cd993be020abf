using System.Numerics;
using Pelloria.Engine.Text;

namespace Pelloria.Story;

/// <summary>
/// Which aligned word a finger has tapped: the laid-out character whose cell holds the point, and the
/// word whose character range holds that character. Spaces and the gaps between lines belong to no word.
/// </summary>
internal static class TappedWords
{
    /// <summary>The text index of the character whose cell holds <paramref name="local"/> (the label's space), or -1.</summary>
    public static int CharacterAt(TextInfo info, Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(info);
        for (var i = 0; i < info.characterCount; i++)
        {
            ref readonly var c = ref info.characterInfo[i];
            if (local.X >= c.bottomLeft.X && local.X < c.topRight.X && local.Y >= c.bottomLeft.Y && local.Y < c.topRight.Y)
            {
                return c.index;
            }
        }
        return -1;
    }

    /// <summary>The position in <paramref name="words"/> of the word that holds text index <paramref name="character"/>, or -1.</summary>
    public static int WordAt(List<Word> words, int character)
    {
        ArgumentNullException.ThrowIfNull(words);
        if (character < 0)
        {
            return -1;
        }
        for (var i = 0; i < words.Count; i++)
        {
            if (character >= words[i].startOffset && character < words[i].endOffset)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// True when the word's span of a clip <paramref name="clipSeconds"/> long can be played: it has a
    /// start and an end, the end after the start, and it begins within the clip.
    /// </summary>
    public static bool HasTimings(Word word, float clipSeconds)
    {
        ArgumentNullException.ThrowIfNull(word);
        return float.IsFinite(word.start) && float.IsFinite(word.end) && word.start >= 0f && word.end > word.start && word.start < clipSeconds;
    }
}
