namespace Pelloria.Tools.StoryBuilder;

/// <summary>One page of the book: its 1-based number and its paragraphs, in reading order.</summary>
public sealed record StoryPage(int Number, IReadOnlyList<string> Paragraphs);
