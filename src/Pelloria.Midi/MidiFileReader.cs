using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;

namespace Pelloria.Midi;

/// <summary>
/// The notes of a Standard MIDI File (type 0, 1 or 2; the tracks of a type 2 file play one after
/// another), timed through the file's tempo map. A file that cannot be read gives no reader and one
/// warning in the log; only regular files of at most <see cref="MaxFileBytes"/> are read.
/// </summary>
public sealed class MidiFileReader
{
    /// <summary>The largest song file read: far above any song of <see cref="MaxNotes"/> notes, far below what would stall a load.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The most notes a song may have.</summary>
    public const int MaxNotes = StandardMidiFileParser.MaxNotes;

    /// <summary>The most tracks a song may have.</summary>
    public const int MaxTracks = StandardMidiFileParser.MaxTracks;

    private readonly SongNote[] _notes;

    private MidiFileReader(int fileType, int ticksPerQuarter, int trackCount, TempoMap tempoMap, SongNote[] notes, long lengthTicks)
    {
        FileType = fileType;
        TicksPerQuarter = ticksPerQuarter;
        TrackCount = trackCount;
        TempoMap = tempoMap;
        _notes = notes;
        LengthTicks = lengthTicks;
        LengthMs = tempoMap.TicksToMilliseconds(lengthTicks);
    }

    public int FileType { get; }

    /// <summary>The General MIDI program the song asks for at its start, null when it asks for none.</summary>
    public int? Program { get; private init; }

    public int TicksPerQuarter { get; }

    public int TrackCount { get; }

    public TempoMap TempoMap { get; }

    /// <summary>The tick of the file's last event (end-of-track events included).</summary>
    public long LengthTicks { get; }

    /// <summary>The song's total length in milliseconds.</summary>
    public double LengthMs { get; }

    public static MidiFileReader? TryLoad(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("A MIDI file needs a path to be read from.");
            return null;
        }
        var bytes = RegularFile.TryReadAllBytes(path, MaxFileBytes, out var error);
        if (bytes is null)
        {
            Log.Warning("The MIDI file {0} could not be read: {1}", path, error);
            return null;
        }
        return TryLoad(bytes, path);
    }

    public static MidiFileReader? TryLoad(Stream stream, string sourceName = "stream")
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] bytes;
        try
        {
            using var memory = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                if (memory.Length + n > MaxFileBytes)
                {
                    Log.Warning("The MIDI file {0} could not be read: {1}", sourceName, $"It holds more than the {MaxFileBytes} bytes allowed.");
                    return null;
                }
                memory.Write(buffer, 0, n);
            }
            bytes = memory.ToArray();
        }
        catch (Exception ex)
        {
            Log.Warning("The MIDI file {0} could not be read: {1}", sourceName, ex.Message);
            return null;
        }
        return TryLoad(bytes, sourceName);
    }

    public static MidiFileReader? TryLoad(byte[] bytes, string sourceName = "data") => TryLoad(bytes, sourceName, out _);

    /// <summary>
    /// As <see cref="TryLoad(byte[], string)"/>; <paramref name="overLimit"/> is true when the file was
    /// refused only for being more than a song here may be (its size, notes or tracks), not for damage.
    /// </summary>
    public static MidiFileReader? TryLoad(byte[] bytes, string sourceName, out bool overLimit)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        overLimit = false;
        if (bytes.Length > MaxFileBytes)
        {
            overLimit = true;
            Log.Warning("The MIDI file {0} could not be read: {1}", sourceName, RegularFile.TooLarge(bytes.Length, MaxFileBytes));
            return null;
        }
        if (bytes.Length < 14)
        {
            Log.Warning("The MIDI file {0} is not a MIDI file: it holds {1} bytes, fewer than a header.", sourceName, bytes.Length);
            return null;
        }
        try
        {
            var file = StandardMidiFileParser.TryParse(bytes, out var error, out overLimit);
            if (file is null)
            {
                Log.Warning("The MIDI file {0} could not be read: {1}", sourceName, error);
                return null;
            }
            var reader = FromParsedFile(file);
            if (file.SkippedStatusBytes > 0)
            {
                Log.Warning("The MIDI file {0} holds {1} undefined status byte(s) (0xF1 to 0xF6); they were skipped.", sourceName, file.SkippedStatusBytes);
            }
            return reader;
        }
        catch (Exception ex)
        {
            // The parser checks every length against the bytes there are, so this is a fault of ours;
            // the file is still only refused, never the cause of a crash.
            Log.Warning("The MIDI file {0} could not be read: {1}", sourceName, ex.Message);
            return null;
        }
    }

    /// <summary>Every note of the song in tick order (track order within a tick).</summary>
    public ReadOnlySpan<SongNote> Notes => _notes;

    /// <summary>
    /// The notes that start with from ≤ tick ≤ to, in tick order, as note-ons with their start and
    /// duration in milliseconds. A new list of new events each call. A note's end is its note-on's
    /// duration, so no note-off events are listed.
    /// </summary>
    public List<NoteEvent> GetEvents(long fromTick, long toTick)
    {
        var first = FirstAtOrAfter(fromTick);
        var end = toTick == long.MaxValue ? _notes.Length : FirstAtOrAfter(toTick + 1);
        var result = new List<NoteEvent>(Math.Max(0, end - first));
        for (var i = first; i < end; i++)
        {
            result.Add(ToEvent(_notes[i]));
        }
        return result;
    }

    /// <summary>The note as a note-on event, timed through the song's tempo map.</summary>
    public NoteEvent ToEvent(in SongNote note)
    {
        var startMs = TempoMap.TicksToMilliseconds(note.Tick);
        return new NoteEvent
        {
            Command = NoteEvent.NoteOnCommand,
            Channel = note.Channel,
            Note = note.Key,
            Velocity = note.Velocity,
            Tick = note.Tick,
            Track = note.Track,
            RealTimeMs = startMs,
            LengthTicks = note.LengthTicks,
            DurationMs = (long)Math.Round(TempoMap.TicksToMilliseconds(note.Tick + note.LengthTicks) - startMs),
        };
    }

    // The index of the first note at or after the tick.
    private int FirstAtOrAfter(long tick)
    {
        int low = 0, high = _notes.Length;
        while (low < high)
        {
            var mid = (int)((uint)(low + high) >> 1);
            if (_notes[mid].Tick < tick)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        return low;
    }

    private static MidiFileReader FromParsedFile(ParsedMidiFile file)
    {
        var (ticksPerQuarter, tempoMap) = Timing(file);
        return new MidiFileReader(file.Format, ticksPerQuarter, file.TrackCount, tempoMap, file.Notes, file.LengthTicks) { Program = file.Program };
    }

    /// <summary>
    /// The ticks' timing. With SMPTE timing a tick is a fixed share of a second (frames per second ×
    /// ticks per frame, 29 standing for 29.97 drop-frame) and tempo changes do not move it; such a
    /// file is timed as quarters of one second at frames × ticks per quarter.
    /// </summary>
    private static (int TicksPerQuarter, TempoMap TempoMap) Timing(ParsedMidiFile file)
    {
        var division = file.Division;
        if ((division & 0x8000) == 0)
        {
            if (division == 0)
            {
                throw new FormatException("The time division must be ticks per quarter note, but was 0x0000.");
            }
            return (division, new TempoMap(division, file.Tempos));
        }
        var framesPerSecond = -(sbyte)(division >> 8);
        var ticksPerFrame = division & 0xFF;
        if (framesPerSecond is not (24 or 25 or 29 or 30) || ticksPerFrame == 0)
        {
            throw new FormatException($"SMPTE timing must be 24, 25, 29 or 30 frames of at least one tick, but was {framesPerSecond} frames of {ticksPerFrame}.");
        }
        var ticksPerQuarter = (framesPerSecond == 29 ? 30 : framesPerSecond) * ticksPerFrame;
        // 29.97 frames a second: 30 frames last 30 / 29.97 seconds.
        var microsecondsPerQuarter = framesPerSecond == 29 ? 1_001_001 : 1_000_000;
        return (ticksPerQuarter, new TempoMap(ticksPerQuarter, [(0L, microsecondsPerQuarter)]));
    }
}
