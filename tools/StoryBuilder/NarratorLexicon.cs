namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// How the narrator says the words its own lexicon gets wrong for listeners, in the voice's phone set:
/// syllables as "((phones) stress)". The voice renders the book's names so that listeners hear other
/// words ("fan", "lily") and "grandma" as "graham"; the names were chosen by an equal-odds recogniser test
/// among their near neighbours, "grandma" is said as a family says it, "gran-ma".
/// </summary>
public static class NarratorLexicon
{
    public static readonly IReadOnlyList<(string Word, string Syllables)> Entries =
    [
        // The short e of the lexicon, with the n held a little longer so the word does not end on its vowel.
        ("fen", "((f eh n n) 1)"),
        ("lulu", "((l uw) 1) ((l uw uw) 0)"),
        ("grandma", "((g r ae n) 1) ((m aa) 0)"),
    ];
}
