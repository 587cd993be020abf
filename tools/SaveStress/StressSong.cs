using Pelloria.Midi;

namespace Pelloria.Tools.SaveStress;

/// <summary>
/// A song whose notes tell whether it was read whole: note i at tick 12 × i, and a last note of key
/// 127 right after the others. A reader that sees n note-ons ending in that key at tick 12 × (n − 1)
/// has the whole song.
/// </summary>
public static class StressSong
{
    public const int EndKey = 127;
    public const int TicksApart = 12;

    public static SequenceWriter Build(int notes)
    {
        var writer = new SequenceWriter(240, 1, 120);
        for (var i = 0; i < notes; i++)
        {
            writer.AddNoteOn(1, i * TicksApart, 1, 36 + (i % 48), 100, TicksApart / 2);
        }
        writer.AddNoteOn(1, notes * TicksApart, 1, EndKey, 100, TicksApart / 2);
        return writer;
    }
}
