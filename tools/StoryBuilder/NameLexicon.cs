namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// How the narrator says the book's names, in the voice's phone set: syllables as "((phones) stress)".
/// The lexicon's own entries are right on paper, but the voice renders them so that listeners hear other
/// words; these were chosen by an equal-odds recogniser test among the names' near neighbours.
/// </summary>
public static class NameLexicon
{
    public static readonly IReadOnlyList<(string Word, string Syllables)> Entries =
    [
        ("fen", "((f ih n) 1)"),
        ("lulu", "((l uw) 1) ((l uw uw) 0)"),
    ];
}
