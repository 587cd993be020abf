namespace Pelloria.Midi;

/// <summary>What the reader uses of a Standard MIDI File: its header, its notes, the tempo changes.</summary>
internal sealed class ParsedMidiFile
{
    public ParsedMidiFile(int format, int division, int trackCount, SongNote[] notes, List<(long Tick, int MicrosecondsPerQuarter)> tempos, long lengthTicks, int skippedStatusBytes = 0)
    {
        Format = format;
        Division = division;
        TrackCount = trackCount;
        Notes = notes;
        Tempos = tempos;
        LengthTicks = lengthTicks;
        SkippedStatusBytes = skippedStatusBytes;
    }

    /// <summary>The program the song's melody starts with: its earliest program change outside the drums' channel; null when it sets none.</summary>
    public int? Program { get; init; }

    /// <summary>How many undefined status bytes (0xF1 to 0xF6) were stepped over.</summary>
    public int SkippedStatusBytes { get; }

    public int Format { get; }

    /// <summary>The header's time division: ticks per quarter note, or SMPTE timing when bit 15 is set.</summary>
    public int Division { get; }

    public int TrackCount { get; }

    /// <summary>Every note with its length, in tick order (track order within a tick).</summary>
    public SongNote[] Notes { get; }

    /// <summary>Tempo changes of every track, in file order.</summary>
    public List<(long Tick, int MicrosecondsPerQuarter)> Tempos { get; }

    /// <summary>The tick of the latest event of any kind.</summary>
    public long LengthTicks { get; }
}
