namespace Pelloria.Desktop.Tests;

/// <summary>One status line of the program under soak; <see cref="LogIndex"/> orders lines.</summary>
internal sealed record SoakStatus(string Scene, long Frames, int HeldNotes, int SoundingVoices, long ManagedHeapBytes, int LogIndex);
