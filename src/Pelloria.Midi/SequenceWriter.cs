using NAudio.Midi;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Midi;

/// <summary>
/// A MIDI sequence being recorded (or loaded), written as a Standard MIDI File. Events holds the
/// note-ons, in tick order; a note-off does not add an event but gives its note-on a length.
/// </summary>
public sealed class SequenceWriter
{
    private readonly List<NoteEvent> _events = [];

    public SequenceWriter(int ticksPerQuarter, int fileType, double beatsPerMinute)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ticksPerQuarter);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(ticksPerQuarter, 0x7FFF);
        if (fileType is not (0 or 1))
        {
            throw new ArgumentOutOfRangeException(nameof(fileType), fileType, "The MIDI file type must be 0 or 1.");
        }
        TicksPerQuarter = ticksPerQuarter;
        FileType = fileType;
        BeatsPerMinute = beatsPerMinute;
        TempoMap = TempoMap.Constant(ticksPerQuarter, beatsPerMinute);
    }

    public int TicksPerQuarter { get; }

    public int FileType { get; }

    public double BeatsPerMinute { get; }

    public TempoMap TempoMap { get; }

    /// <summary>The sequence's name, written as the first track's name when not empty.</summary>
    public string SequenceName { get; set; } = string.Empty;

    /// <summary>The note-ons of the sequence, sorted by tick; equal ticks keep the order they were added in.</summary>
    public List<NoteEvent> Events => _events;

    /// <summary>The General MIDI program written at the song's start, so that other players choose its sound; null writes none.</summary>
    public int? Program { get; set; }

    /// <summary>Runs after the temporary file is complete and before it replaces the target (tests inject failures here).</summary>
    internal Action<string>? BeforeReplaceHook { get; set; }

    /// <summary>Removes every event; resolution, file type and tempo stay.</summary>
    public void Clear() => _events.Clear();

    /// <param name="tempoIndex">-1 for the tempo in force at that time, otherwise the tempo at that index.</param>
    public long ConvertMillisecondsToTick(double ms, int tempoIndex = -1) =>
        tempoIndex == -1 ? TempoMap.MillisecondsToTick(ms) : TempoMap.MillisecondsToTick(ms, tempoIndex);

    public double ConvertTickToMilliseconds(long tick) => TempoMap.TicksToMilliseconds(tick);

    /// <param name="lengthTicks">-1 leaves the note open until <see cref="AddNoteOff"/>.</param>
    public NoteEvent AddNoteOn(int track, long tick, int channel, int note, int velocity, long lengthTicks)
    {
        tick = Math.Max(0, tick);
        var noteOn = new NoteEvent
        {
            Command = NoteEvent.NoteOnCommand,
            Track = track,
            Tick = tick,
            Channel = channel,
            Note = note,
            Velocity = velocity,
            RealTimeMs = TempoMap.TicksToMilliseconds(tick),
        };
        SetLength(noteOn, lengthTicks);
        Insert(noteOn);
        return noteOn;
    }

    /// <summary>Closes the latest open note-on of that channel and note at or before tick; without one, nothing happens.</summary>
    public void AddNoteOff(int track, long tick, int channel, int note)
    {
        for (var i = _events.Count - 1; i >= 0; i--)
        {
            var e = _events[i];
            if (e.LengthTicks < 0 && e.Channel == channel && e.Note == note && e.Tick <= tick)
            {
                SetLength(e, tick - e.Tick);
                return;
            }
        }
    }

    /// <summary>
    /// Makes events (such as those read from a file) the sequence. Note-offs are dropped, since each
    /// note-on carries its length; events with a time in milliseconds are placed at this sequence's
    /// ticks for that time. The given objects are copied, not kept.
    /// </summary>
    public void ReplaceEvents(IEnumerable<NoteEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var copies = new List<NoteEvent>();
        foreach (var source in events)
        {
            if (source is null || !source.IsNoteOn)
            {
                continue;
            }
            var copy = source.Clone();
            if (source.RealTimeMs >= 0)
            {
                copy.Tick = ConvertMillisecondsToTick(source.RealTimeMs);
                copy.LengthTicks = source.DurationMs >= 0
                    ? Math.Max(0, ConvertMillisecondsToTick(source.RealTimeMs + source.DurationMs) - copy.Tick)
                    : -1;
            }
            copy.RealTimeMs = TempoMap.TicksToMilliseconds(copy.Tick);
            SetLength(copy, copy.LengthTicks);
            copies.Add(copy);
        }
        _events.Clear();
        foreach (var copy in copies)
        {
            Insert(copy);
        }
    }

    /// <summary>
    /// Makes another writer's events this sequence's and leaves that writer empty: the copying of
    /// <see cref="ReplaceEvents"/> done beforehand, off the frame. Writers that time their ticks
    /// differently fall back to copying.
    /// </summary>
    public void TakeEvents(SequenceWriter other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            return;
        }
        if (other.TicksPerQuarter != TicksPerQuarter || !SameTempo(other.TempoMap))
        {
            ReplaceEvents(other._events);
            return;
        }
        _events.Clear();
        _events.AddRange(other._events);
        other._events.Clear();
    }

    private bool SameTempo(TempoMap other)
    {
        if (other.Count != TempoMap.Count)
        {
            return false;
        }
        for (var i = 0; i < other.Count; i++)
        {
            if (other.TickAt(i) != TempoMap.TickAt(i) || other.MicrosecondsPerQuarterAt(i) != TempoMap.MicrosecondsPerQuarterAt(i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The tick of the sequence's last note-on or note-off.</summary>
    public long LastTick
    {
        get
        {
            long last = 0;
            foreach (var e in _events)
            {
                last = Math.Max(last, e.Tick + Math.Max(0, e.LengthTicks));
            }
            return last;
        }
    }

    /// <summary>
    /// Writes the sequence to path, replacing a file there only once the new file is complete on disk.
    /// Returns false, with a warning in the log, when there is nothing to write or writing failed; a
    /// file already at path is then left as it was.
    /// </summary>
    public bool WriteToFile(string path) => WriteToFile(path, out _);

    /// <summary>
    /// As <see cref="WriteToFile(string)"/>, and gives the file system's error when writing failed, so a
    /// caller can say why; null when nothing was written because there was nothing to write.
    /// </summary>
    public bool WriteToFile(string path, out Exception? failure) => Write(path, replace: true, out _, out failure);

    /// <summary>
    /// As <see cref="WriteToFile(string, out Exception?)"/>, but never over a file that exists:
    /// <paramref name="taken"/> says when the name was had by another file, even one made a moment ago.
    /// </summary>
    public bool WriteToNewFile(string path, out bool taken, out Exception? failure) => Write(path, replace: false, out taken, out failure);

    private bool Write(string path, bool replace, out bool taken, out Exception? failure)
    {
        failure = null;
        taken = false;
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("A MIDI file needs a path to be written to.");
            return false;
        }
        if (_events.Count == 0)
        {
            Log.Warning("There are no MIDI events to write.");
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = Encode();
        }
        catch (Exception ex)
        {
            failure = ex;
            Log.Warning("The MIDI sequence could not be encoded for {0}: {1}", path, ex.Message);
            return false;
        }
        try
        {
            if (replace)
            {
                Pelloria.Engine.Storage.AtomicFile.WriteAllBytes(path, bytes, BeforeReplaceHook);
                return true;
            }
            taken = !Pelloria.Engine.Storage.AtomicFile.WriteNewFile(path, bytes, BeforeReplaceHook);
            return !taken;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = e;
            Log.Warning("The MIDI file {0} could not be written: {1}", path, e.Message);
            return false;
        }
    }

    /// <summary>The sequence as the bytes of a Standard MIDI File.</summary>
    public byte[] Encode()
    {
        var lastTick = LastTick;
        var collection = new MidiEventCollection(FileType, TicksPerQuarter);
        var trackCount = 1;
        if (FileType == 1)
        {
            foreach (var e in _events)
            {
                trackCount = Math.Max(trackCount, Math.Clamp(e.Track, 0, 255) + 1);
            }
        }
        for (var t = 0; t < trackCount; t++)
        {
            collection.AddTrack();
        }

        if (!string.IsNullOrEmpty(SequenceName))
        {
            collection.AddEvent(new TextEvent(SequenceName, MetaEventType.SequenceTrackName, 0), 0);
        }
        for (var i = 0; i < TempoMap.Count; i++)
        {
            collection.AddEvent(new TempoEvent(TempoMap.MicrosecondsPerQuarterAt(i), TempoMap.TickAt(i)), 0);
        }

        if (Program is { } program)
        {
            AddProgramChanges(collection, Math.Clamp(program, 0, 127));
        }

        // Note-offs are added right after their note-on; the stable sort on export then keeps a note-off
        // ahead of a repeated note-on of the same key at the same tick.
        var ends = WrittenEnds(lastTick);
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var track = FileType == 1 ? Math.Clamp(e.Track, 0, 255) : 0;
            var channel = Math.Clamp(e.Channel, 1, 16);
            var note = Math.Clamp(e.Note, 0, 127);
            collection.AddEvent(new NAudio.Midi.NoteEvent(e.Tick, channel, MidiCommandCode.NoteOn, note, Math.Clamp(e.Velocity, 1, 127)), track);
            collection.AddEvent(new NAudio.Midi.NoteEvent(ends[i], channel, MidiCommandCode.NoteOff, note, 0), track);
        }
        collection.PrepareForExport();

        using var memory = new MemoryStream();
        MidiFile.Export(memory, collection);
        return memory.ToArray();
    }

    // On each track and channel the notes use, before their first note; the drums' channel keeps its kit.
    private void AddProgramChanges(MidiEventCollection collection, int program)
    {
        const int percussion = 10;
        var done = new HashSet<(int, int)>();
        foreach (var e in _events)
        {
            var track = FileType == 1 ? Math.Clamp(e.Track, 0, 255) : 0;
            var channel = Math.Clamp(e.Channel, 1, 16);
            if (channel != percussion && done.Add((track, channel)))
            {
                collection.AddEvent(new PatchChangeEvent(0, channel, program), track);
            }
        }
        if (done.Count == 0)
        {
            collection.AddEvent(new PatchChangeEvent(0, 1, program), 0);
        }
    }

    /// <summary>
    /// The tick each note's note-off is written at. A song plays a key one note at a time: a key struck
    /// again while its note sounds ends that note there (drums on channel 10 excepted). The file says so
    /// itself, since a reader pairs a note-off with the latest note-on of its key and would otherwise end
    /// the later note at the earlier one's end; read back, the file plays the notes the take played.
    /// The sequence's own lengths stay as recorded.
    /// </summary>
    private long[] WrittenEnds(long lastTick)
    {
        const int percussion = 10;
        var ends = new long[_events.Count];
        var sounding = new int[16 * 128];
        Array.Fill(sounding, -1);
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            ends[i] = e.Tick + (e.LengthTicks >= 0 ? e.LengthTicks : Math.Max(0, lastTick - e.Tick));
            var channel = Math.Clamp(e.Channel, 1, 16);
            if (channel == percussion)
            {
                continue;
            }
            var key = ((channel - 1) << 7) | Math.Clamp(e.Note, 0, 127);
            var before = sounding[key];
            if (before >= 0 && ends[before] > e.Tick)
            {
                ends[before] = e.Tick;
            }
            sounding[key] = i;
        }
        return ends;
    }

    private void SetLength(NoteEvent e, long lengthTicks)
    {
        if (lengthTicks < 0)
        {
            e.LengthTicks = -1;
            e.DurationMs = -1;
            return;
        }
        e.LengthTicks = lengthTicks;
        e.DurationMs = (long)Math.Round(TempoMap.TicksToMilliseconds(e.Tick + lengthTicks) - TempoMap.TicksToMilliseconds(e.Tick));
    }

    private void Insert(NoteEvent e)
    {
        // Binary search for the first event after e's tick keeps the list sorted and stable.
        int lo = 0, hi = _events.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_events[mid].Tick <= e.Tick)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        _events.Insert(lo, e);
    }
}
