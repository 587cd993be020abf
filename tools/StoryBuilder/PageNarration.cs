namespace Pelloria.Tools.StoryBuilder;

/// <summary>A narrated page: transcript as written to the alignment file, its timed words and its audio.</summary>
public sealed record PageNarration(string Transcript, IReadOnlyList<AlignedWord> Words, short[] Samples);
