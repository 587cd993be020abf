namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// How the narrator says the book's names, in the voice's phone set: syllables as "((phones) stress)".
/// Empty while the lexicon's own entries serve.
/// </summary>
public static class NameLexicon
{
    public static readonly IReadOnlyList<(string Word, string Syllables)> Entries = [];
}
