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

        var notes = new List<(double StartMs, double EndMs, NoteEvent Source)>(events.Count);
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
            notes.Add((startMs, endMs, e));
        }

        var scheduled = new List<(ScheduledEvent Event, int Order)>(notes.Count * 2);
        foreach (var (startMs, endMs, e) in notes)
        {
            var channel = (byte)(e.Channel - 1);
            var key = (byte)e.Note;
            var on = ToSamples(startMs, sampleRate);
            // A note lasts at least a sample, so its own release never sorts before it.
            var off = Math.Max(on + 1, ToSamples(double.IsNaN(endMs) ? songEndMs : endMs, sampleRate));
            scheduled.Add((new ScheduledEvent(on, true, channel, key, (byte)Math.Min(127, e.Velocity)), scheduled.Count));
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
        var array = new ScheduledEvent[scheduled.Count];
        var voiceChannels = new VoiceChannels();
        var noteChannel = new byte[notes.Count];
        for (var i = 0; i < array.Length; i++)
        {
            var (e, order) = scheduled[i];
            var note = order >> 1;
            if (e.IsNoteOn)
            {
                noteChannel[note] = voiceChannels.Strike(e.Channel, e.Key);
            }
            else
            {
                voiceChannels.Release(noteChannel[note], e.Key);
            }
            array[i] = e with { Channel = noteChannel[note] };
        }
        var last = array.Length > 0 ? array[^1].SampleTime : 0;
        return new SongSchedule(name ?? string.Empty, sampleRate, array, last + ToSamples(TailMs, sampleRate));
    }

    /// <summary>The writer's sequence, named by name or else by the sequence's name.</summary>
    public static SongSchedule FromSequence(SequenceWriter writer, int sampleRate, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        return FromEvents(writer.Events, sampleRate, name ?? writer.SequenceName, writer.TempoMap);
    }

    public static SongSchedule FromReader(MidiFileReader reader, int sampleRate, string name)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return FromEvents(reader.GetEvents(0, long.MaxValue), sampleRate, name, reader.TempoMap);
    }

    /// <summary>
    /// Gives a note struck while the same key still sounds on its channel a spare channel of its own, so
    /// that each note ends at its own time: a synthesizer releases every voice of a key on a channel at
    /// once. The schedule carries no program or controller changes, so every melodic channel sounds the
    /// same; the percussion channel keeps its notes.
    /// </summary>
    private sealed class VoiceChannels
    {
        private const byte Percussion = 9;
        private readonly int[] _sounding = new int[16 * 128];

        public byte Strike(byte channel, byte key)
        {
            var chosen = channel;
            if (channel != Percussion && _sounding[(channel << 7) | key] > 0)
            {
                for (byte spare = 0; spare < 16; spare++)
                {
                    if (spare != Percussion && _sounding[(spare << 7) | key] == 0)
                    {
                        chosen = spare;
                        break;
                    }
                }
            }
            _sounding[(chosen << 7) | key]++;
            return chosen;
        }

        public void Release(byte channel, byte key) => _sounding[(channel << 7) | key]--;
    }

    private static long ToSamples(double ms, int sampleRate) => (long)Math.Round(ms * sampleRate / 1000.0);
}
