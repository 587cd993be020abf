using NAudio.Midi;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Midi;

/// <summary>
/// The notes of a Standard MIDI File (type 0, 1 or 2; the tracks of a type 2 file play together), timed through the file's tempo map. A file that
/// cannot be read gives no reader and one warning in the log.
/// </summary>
public sealed class MidiFileReader
{
    private readonly List<NoteEvent> _events;

    private MidiFileReader(int fileType, int ticksPerQuarter, int trackCount, TempoMap tempoMap, List<NoteEvent> events, long lengthTicks)
    {
        FileType = fileType;
        TicksPerQuarter = ticksPerQuarter;
        TrackCount = trackCount;
        TempoMap = tempoMap;
        _events = events;
        LengthTicks = lengthTicks;
        LengthMs = tempoMap.TicksToMilliseconds(lengthTicks);
    }

    public int FileType { get; }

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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex)
        {
            Log.Warning("The MIDI file {0} could not be read: {1}", path, ex.Message);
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
            stream.CopyTo(memory);
            bytes = memory.ToArray();
        }
        catch (Exception ex)
        {
            Log.Warning("The MIDI file {0} could not be read: {1}", sourceName, ex.Message);
            return null;
        }
        return TryLoad(bytes, sourceName);
    }

    public static MidiFileReader? TryLoad(byte[] bytes, string sourceName = "data")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 14)
        {
            Log.Warning("The MIDI file {0} is not a MIDI file: it holds {1} bytes, fewer than a header.", sourceName, bytes.Length);
            return null;
        }
        var plain = MidiFileFraming.Normalize(bytes, out var framingError);
        if (plain is null)
        {
            Log.Warning("The MIDI file {0} could not be read: {1}", sourceName, framingError);
            return null;
        }
        try
        {
            var file = new MidiFile(new MemoryStream(plain, writable: false), strictChecking: false);
            return FromMidiFile(file);
        }
        catch (Exception ex)
        {
            // NAudio reports bad data with whatever exception its reader hits (end of stream, format,
            // argument, index), so every one of them means the same here: an unreadable file.
            Log.Warning("The MIDI file {0} could not be read: {1}", sourceName, ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Note-ons (with their duration) and note-offs with from ≤ tick ≤ to, sorted by tick. A new list
    /// each call; the events in it are shared between calls.
    /// </summary>
    public List<NoteEvent> GetEvents(long fromTick, long toTick)
    {
        var result = new List<NoteEvent>();
        foreach (var e in _events)
        {
            if (e.Tick >= fromTick && e.Tick <= toTick)
            {
                result.Add(e);
            }
        }
        return result;
    }

    private static MidiFileReader FromMidiFile(MidiFile file)
    {
        var ticksPerQuarter = file.DeltaTicksPerQuarterNote;
        if (ticksPerQuarter <= 0 || (ticksPerQuarter & 0x8000) != 0)
        {
            throw new FormatException($"The time division must be ticks per quarter note, but was 0x{ticksPerQuarter:X4}.");
        }

        var tempos = new List<(long Tick, int MicrosecondsPerQuarter)>();
        long lengthTicks = 0;
        for (var t = 0; t < file.Tracks; t++)
        {
            foreach (var me in file.Events[t])
            {
                lengthTicks = Math.Max(lengthTicks, me.AbsoluteTime);
                if (me is TempoEvent tempo)
                {
                    tempos.Add((me.AbsoluteTime, tempo.MicrosecondsPerQuarterNote));
                }
            }
        }
        var tempoMap = new TempoMap(ticksPerQuarter, tempos);

        var events = new List<NoteEvent>();
        for (var t = 0; t < file.Tracks; t++)
        {
            ReadTrack(file.Events[t], t, tempoMap, events, lengthTicks);
        }
        var sorted = events.OrderBy(e => e.Tick).ToList(); // stable: track order within a tick
        return new MidiFileReader(file.FileFormat, ticksPerQuarter, file.Tracks, tempoMap, sorted, lengthTicks);
    }

    private static void ReadTrack(IList<MidiEvent> trackEvents, int track, TempoMap tempoMap, List<NoteEvent> events, long lengthTicks)
    {
        // Open note-ons per channel and key, latest last: a note-off closes the latest.
        var open = new Dictionary<int, List<NoteEvent>>();
        foreach (var me in trackEvents.OrderBy(e => e.AbsoluteTime))
        {
            if (me is not NAudio.Midi.NoteEvent ne || me.CommandCode is not (MidiCommandCode.NoteOn or MidiCommandCode.NoteOff))
            {
                continue;
            }
            var tick = me.AbsoluteTime;
            var key = (ne.Channel << 8) | ne.NoteNumber;
            if (me.CommandCode == MidiCommandCode.NoteOn && ne.Velocity > 0)
            {
                var on = new NoteEvent
                {
                    Command = NoteEvent.NoteOnCommand,
                    Channel = ne.Channel,
                    Note = ne.NoteNumber,
                    Velocity = ne.Velocity,
                    Tick = tick,
                    Track = track,
                    RealTimeMs = tempoMap.TicksToMilliseconds(tick),
                };
                events.Add(on);
                if (!open.TryGetValue(key, out var list))
                {
                    open[key] = list = [];
                }
                list.Add(on);
                continue;
            }

            events.Add(new NoteEvent
            {
                Command = NoteEvent.NoteOffCommand,
                Channel = ne.Channel,
                Note = ne.NoteNumber,
                Velocity = ne.Velocity,
                Tick = tick,
                Track = track,
                RealTimeMs = tempoMap.TicksToMilliseconds(tick),
            });
            if (open.TryGetValue(key, out var pending) && pending.Count > 0)
            {
                Close(pending[^1], tick, tempoMap);
                pending.RemoveAt(pending.Count - 1);
            }
        }

        // A note the file never ends sounds to the end of the song.
        foreach (var pending in open.Values)
        {
            foreach (var on in pending)
            {
                Close(on, Math.Max(on.Tick, lengthTicks), tempoMap);
            }
        }
    }

    private static void Close(NoteEvent on, long offTick, TempoMap tempoMap)
    {
        on.LengthTicks = offTick - on.Tick;
        on.DurationMs = (long)Math.Round(tempoMap.TicksToMilliseconds(offTick) - on.RealTimeMs);
    }
}
