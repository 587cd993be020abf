namespace Pelloria.Story;

/// <summary>One aligned word: when it is spoken and where it stands in the transcript (UTF-16 units).</summary>
public sealed record Word
{
    public string alignedWord = string.Empty;

    /// <summary>Seconds from the start of the page's clip.</summary>
    public float start;

    /// <summary>Seconds from the start of the page's clip; read, not used.</summary>
    public float end;

    /// <summary>Index of the word's first character.</summary>
    public int startOffset;

    /// <summary>Index one past the word's last character.</summary>
    public int endOffset;
}
