namespace Pelloria.Midi;

/// <summary>
/// A song as note-ons and note-offs at sample times, sorted, built on the main thread and never
/// changed afterwards, so the audio thread can read it without locks.
/// </summary>
public sealed class SongSchedule
{
    /// <summary>Time after the last event before the song counts as finished, so the last note can ring out.</summary>
    public const double TailMs = 500;

    private readonly ScheduledEvent[] _events;

    private SongSchedule(string name, int sampleRate, ScheduledEvent[] events, long lengthSamples)
    {
        Name = name;
        SampleRate = sampleRate;
        _events = events;
        LengthSamples = lengthSamples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Sample time at which the song has finished: the last event plus <see cref="TailMs"/>.</summary>
    public long LengthSamples { get; }

    public ReadOnlySpan<ScheduledEvent> Events => _events;

    public int Count => _events.Length;

    /// <summary>
    /// Builds a schedule from note-ons; note-offs in the list are ignored because each note-on carries
    /// its length. A note-on is timed by <see cref="NoteEvent.RealTimeMs"/> and
    /// <see cref="NoteEvent.DurationMs"/> when RealTimeMs is known (≥ 0), otherwise by
    /// <see cref="NoteEvent.Tick"/> and <see cref="NoteEvent.LengthTicks"/> through tempoMap
    /// (120 beats per minute at 240 ticks per quarter when none is given). A note without any length
    /// sounds until the last note of the song ends.
    /// </summary>
    public static SongSchedule FromEvents(IReadOnlyList<NoteEvent> events, int sampleRate, string name, TempoMap? tempoMap = null)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        tempoMap ??= TempoMap.Constant(240, 120);

        var notes = new List<TimedNote>(events.Count);
        double songEndMs = 0;
        foreach (var e in events)
        {
            if (e is null || !e.IsNoteOn || e.Note is < 0 or > 127 || e.Channel is < 1 or > 16)
            {
                continue;
            }
            double startMs, endMs;
            if (e.RealTimeMs >= 0)
            {
                startMs = e.RealTimeMs;
                endMs = e.DurationMs >= 0 ? startMs + e.DurationMs : double.NaN;
            }
            else
            {
                startMs = tempoMap.TicksToMilliseconds(e.Tick);
                endMs = e.LengthTicks >= 0 ? tempoMap.TicksToMilliseconds(e.Tick + e.LengthTicks) : double.NaN;
            }
            songEndMs = Math.Max(songEndMs, double.IsNaN(endMs) ? startMs : endMs);
            notes.Add(new TimedNote(startMs, endMs, (byte)(e.Channel - 1), (byte)e.Note, (byte)Math.Min(127, e.Velocity)));
        }
        return FromTimedNotes(notes, songEndMs, sampleRate, name);
    }

    /// <summary>The writer's sequence, named by name or else by the sequence's name.</summary>
    public static SongSchedule FromSequence(SequenceWriter writer, int sampleRate, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        return FromEvents(writer.Events, sampleRate, name ?? writer.SequenceName, writer.TempoMap);
    }

    /// <summary>The file's notes, timed as <see cref="MidiFileReader.GetEvents"/> times them, without making an event of each.</summary>
    public static SongSchedule FromReader(MidiFileReader reader, int sampleRate, string name)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var notes = new List<TimedNote>(reader.Notes.Length);
        double songEndMs = 0;
        foreach (ref readonly var note in reader.Notes)
        {
            var startMs = reader.TempoMap.TicksToMilliseconds(note.Tick);
            var endMs = startMs + Math.Round(reader.TempoMap.TicksToMilliseconds(note.Tick + note.LengthTicks) - startMs);
            songEndMs = Math.Max(songEndMs, endMs);
            notes.Add(new TimedNote(startMs, endMs, (byte)(note.Channel - 1), note.Key, note.Velocity));
        }
        return FromTimedNotes(notes, songEndMs, sampleRate, name);
    }

    // A note's start and end (NaN: until the song's last note ends), channel 0 to 15, key and velocity.
    private readonly record struct TimedNote(double StartMs, double EndMs, byte Channel, byte Key, byte Velocity);

    private static SongSchedule FromTimedNotes(List<TimedNote> notes, double songEndMs, int sampleRate, string name)
    {
        var scheduled = new List<(ScheduledEvent Event, int Order)>(notes.Count * 2);
        foreach (var (startMs, endMs, channel, key, velocity) in notes)
        {
            var on = ToSamples(startMs, sampleRate);
            // A note lasts at least a sample, so its own release never sorts before it.
            var off = Math.Max(on + 1, ToSamples(double.IsNaN(endMs) ? songEndMs : endMs, sampleRate));
            scheduled.Add((new ScheduledEvent(on, true, channel, key, velocity), scheduled.Count));
            scheduled.Add((new ScheduledEvent(off, false, channel, key, 0), scheduled.Count));
        }

        // At one sample time note-offs go first, so a key struck again at the moment it is released sounds.
        scheduled.Sort(static (a, b) =>
        {
            var c = a.Event.SampleTime.CompareTo(b.Event.SampleTime);
            if (c != 0)
            {
                return c;
            }
            c = a.Event.IsNoteOn.CompareTo(b.Event.IsNoteOn);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        var array = KeyStrikes.Resolve(scheduled, notes.Count);
        var last = array.Length > 0 ? array[^1].SampleTime : 0;
        return new SongSchedule(name ?? string.Empty, sampleRate, array, last + ToSamples(TailMs, sampleRate));
    }

    /// <summary>
    /// A key sounds one note at a time, as a piano's string does: a note struck on a key that still sounds
    /// releases the note before it there and then, and that note's own later release is dropped, so it
    /// cannot cut the new one short and the new one is not held past its own end. (A synthesizer releases
    /// every voice of a key on a channel at once, and a per-key hold count kept the shorter note ringing
    /// until the longer one let go.) The percussion channel keeps its notes as they are.
    /// </summary>
    private static class KeyStrikes
    {
        private const byte Percussion = 9;

        public static ScheduledEvent[] Resolve(List<(ScheduledEvent Event, int Order)> sorted, int noteCount)
        {
            var holder = new int[16 * 128];
            Array.Fill(holder, -1);
            var superseded = new bool[noteCount];
            var result = new List<ScheduledEvent>(sorted.Count + 16);
            foreach (var (e, order) in sorted)
            {
                var note = order >> 1;
                var index = (e.Channel << 7) | e.Key;
                if (e.Channel == Percussion)
                {
                    result.Add(e);
                    continue;
                }
                if (e.IsNoteOn)
                {
                    if (holder[index] >= 0)
                    {
                        superseded[holder[index]] = true;
                        result.Add(new ScheduledEvent(e.SampleTime, false, e.Channel, e.Key, 0));
                    }
                    holder[index] = note;
                    result.Add(e);
                    continue;
                }
                if (superseded[note])
                {
                    continue;
                }
                holder[index] = -1;
                result.Add(e);
            }
            return [.. result];
        }
    }

    private static long ToSamples(double ms, int sampleRate) => (long)Math.Round(ms * sampleRate / 1000.0);
}
