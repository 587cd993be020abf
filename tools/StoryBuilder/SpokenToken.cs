namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// A whitespace-separated token as the synthesiser read it (punctuation stripped), with the time its sound
/// starts and ends, in seconds from the start of its utterance's audio.
/// </summary>
public readonly record struct SpokenToken(string Name, double Start, double End);
