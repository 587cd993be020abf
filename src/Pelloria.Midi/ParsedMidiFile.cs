namespace Pelloria.Midi;

/// <summary>What the reader uses of a Standard MIDI File: its header, each track's notes, the tempo changes.</summary>
internal sealed class ParsedMidiFile
{
    public ParsedMidiFile(int format, int division, List<List<ChannelMessage>> tracks, List<(long Tick, int MicrosecondsPerQuarter)> tempos, long lengthTicks, int skippedStatusBytes = 0, List<long>? trackEnds = null)
    {
        Format = format;
        Division = division;
        Tracks = tracks;
        Tempos = tempos;
        LengthTicks = lengthTicks;
        SkippedStatusBytes = skippedStatusBytes;
        TrackEnds = trackEnds ?? [];
    }

    /// <summary>The program the song's melody starts with: its earliest program change outside the drums' channel; null when it sets none.</summary>
    public int? Program { get; init; }

    /// <summary>Per track, the tick of its last event (its End of Track), counted from the song's start.</summary>
    public List<long> TrackEnds { get; }

    /// <summary>How many undefined status bytes (0xF1 to 0xF6) were stepped over.</summary>
    public int SkippedStatusBytes { get; }

    public int Format { get; }

    /// <summary>The header's time division: ticks per quarter note, or SMPTE timing when bit 15 is set.</summary>
    public int Division { get; }

    /// <summary>Per track, its note-ons and note-offs in tick order (a velocity-0 note-on is a note-off).</summary>
    public List<List<ChannelMessage>> Tracks { get; }

    /// <summary>Tempo changes of every track, in file order.</summary>
    public List<(long Tick, int MicrosecondsPerQuarter)> Tempos { get; }

    /// <summary>The tick of the latest event of any kind.</summary>
    public long LengthTicks { get; }
}
