namespace Pelloria.Tools.StoryBuilder;

/// <summary>A written word: UTF-16 range [Start, End) and the same range counted in code points.</summary>
public readonly record struct WordSpan(string Text, int Start, int End, int CodePointStart, int CodePointEnd);
