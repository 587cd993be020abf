namespace Pelloria.Tools.StoryBuilder;

/// <summary>One synthesised sentence: its samples and the tokens heard in it, in order.</summary>
public sealed record Utterance(short[] Samples, IReadOnlyList<SpokenToken> Tokens);
