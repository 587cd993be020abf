namespace Pelloria.Scenes;

/// <summary>
/// The two octaves and a C the keyboard plays and the roll draws: fifteen white keys from middle C, and by
/// each white key's position the black key at its left edge (0 where there is none).
/// </summary>
internal static class KeySet
{
    /// <summary>MIDI note of each white key, by position from the left.</summary>
    public static ReadOnlySpan<int> White => [60, 62, 64, 65, 67, 69, 71, 72, 74, 76, 77, 79, 81, 83, 84];

    /// <summary>MIDI note of the black key at each white key's left edge; 0 where there is none.</summary>
    public static ReadOnlySpan<int> Black => [0, 61, 63, 0, 66, 68, 70, 0, 73, 75, 0, 78, 80, 82, 0];
}
