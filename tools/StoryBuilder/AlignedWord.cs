namespace Pelloria.Tools.StoryBuilder;

/// <summary>One entry of an alignment file: times in seconds into the page clip, offsets in UTF-16 units.</summary>
public readonly record struct AlignedWord(string Text, double Start, double End, int StartOffset, int EndOffset);
