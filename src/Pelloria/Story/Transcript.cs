namespace Pelloria.Story;

/// <summary>One page's alignment file: the text as aligned and its words in spoken order.</summary>
public sealed record Transcript
{
    /// <summary>The page text; after reading, with each CR LF CR LF reduced to LF CR LF.</summary>
    public string transcript = string.Empty;

    /// <summary>The aligned words, in spoken order.</summary>
    public List<Word> words = [];
}
