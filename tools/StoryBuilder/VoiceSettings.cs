namespace Pelloria.Tools.StoryBuilder;

/// <summary>How the narrator speaks: voice name, words per minute, pitch and pitch range (0-100).</summary>
public sealed record VoiceSettings(string Voice, int Rate, int Pitch, int Range);
