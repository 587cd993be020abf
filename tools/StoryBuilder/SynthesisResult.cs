namespace Pelloria.Tools.StoryBuilder;

/// <summary>The audio of one synthesised text and the word events that came with it.</summary>
public sealed record SynthesisResult(short[] Samples, IReadOnlyList<SpokenWord> Words);
