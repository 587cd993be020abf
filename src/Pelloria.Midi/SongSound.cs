namespace Pelloria.Midi;

/// <summary>
/// A sound the song book plays with: its General MIDI program (written at the start of a recorded song,
/// so other players choose it too), the SoundFont that holds it, and the gain that levels it to the piano.
/// </summary>
/// <param name="Id">The name kept in the preferences.</param>
/// <param name="Label">What the picker says.</param>
/// <param name="Program">The General MIDI program, 0 to 127.</param>
/// <param name="SoundFont">The SoundFont, relative to the assets folder.</param>
/// <param name="Gain">The synthesizer's gain for this font: its 25 keys as loud on the whole as the piano's.</param>
public sealed record SongSound(string Id, string Label, int Program, string SoundFont, float Gain);
