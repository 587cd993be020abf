using System.Globalization;

namespace Pelloria.Tools.ShelfSongs;

/// <summary>
/// A melody as the team wrote it down: notes such as "E4" or "A#4" (or "R" for a rest), each with its
/// length in beats after a slash ("C4/2"; no slash is one beat), at a tempo of its own.
/// </summary>
internal sealed record Tune(string Title, double BeatsPerMinute, string Notes)
{
    private static readonly string[] Letters = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>Each note's MIDI number (-1 for a rest) and length in beats, in order.</summary>
    public IEnumerable<(int Note, double Beats)> Parse()
    {
        foreach (var token in Notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue; // a bar line, for the reader of the list only
            }
            var parts = token.Split('/');
            var beats = parts.Length > 1 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : 1.0;
            yield return (parts[0] == "R" ? -1 : NoteNumber(parts[0]), beats);
        }
    }

    public static int NoteNumber(string name)
    {
        var octave = int.Parse(name[^1..], CultureInfo.InvariantCulture);
        var letter = Array.IndexOf(Letters, name[..^1]);
        if (letter < 0)
        {
            throw new FormatException($"'{name}' is not a note such as C4 or F#4.");
        }
        return ((octave + 1) * 12) + letter;
    }
}
