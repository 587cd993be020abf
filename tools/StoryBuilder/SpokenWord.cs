namespace Pelloria.Tools.StoryBuilder;

/// <summary>A word event from the synthesiser: 0-based code-point range in the text and its start in ms.</summary>
public readonly record struct SpokenWord(int CodePointStart, int CodePointLength, int AudioMs);
