using Pelloria.Engine.Diagnostics;
using Pelloria.Midi;

/// <summary>
/// One song file read on a worker thread, so that a frame never waits on a slow disk or a big song.
/// The lines the reader logs there are kept and written on the main thread when the song book takes
/// the result, so they land in the game's log in their order.
/// </summary>
internal sealed class SongFileLoad
{
    private readonly MemoryLogSink _lines = new();
    private readonly Task<(MidiFileReader? Reader, List<NoteEvent>? Events, SequenceWriter? Sequence)> _work;
    private readonly (int TicksPerQuarter, int FileType, double BeatsPerMinute)? _sequenceShape;

    /// <summary>Test hook: runs on the worker with the path before the file is read.</summary>
    internal static Action<string>? BeforeRead { get; set; }

    private SongFileLoad(string path, float startedAt, SequenceWriter? like)
    {
        Path = path;
        StartedAt = startedAt;
        if (like is not null)
        {
            _sequenceShape = ShapeOf(like);
        }
        _work = Task.Run(Read);
    }

    public string Path { get; }

    /// <summary>Unscaled game time at which the read began.</summary>
    public float StartedAt { get; }

    public bool IsDone => _work.IsCompleted;

    /// <summary>Once done: the song's notes as the keys play them (see <see cref="FollowAlong.FoldedNotes"/>), for the roll.</summary>
    public List<NoteEvent>? KeyboardNotes { get; private set; }

    /// <summary>Starts reading; with <paramref name="like"/>, the song is also made into a sequence of that writer's ticks and tempo.</summary>
    public static SongFileLoad Start(string path, float now, SequenceWriter? like = null) => new(path, now, like);

    /// <summary>
    /// Once done: the reader, every event of the song and the song as a sequence ready to take over,
    /// or nulls when the file could not be read.
    /// </summary>
    public (MidiFileReader? Reader, List<NoteEvent>? Events, SequenceWriter? Sequence) Take()
    {
        if (!_work.IsCompleted)
        {
            throw new InvalidOperationException("The song is still being read.");
        }
        foreach (var line in _lines.Lines)
        {
            Log.Write(line.Level, line.Text);
        }
#pragma warning disable RS0030 // The task has ended (checked above), so reading its result never waits.
        return _work.IsCompletedSuccessfully ? _work.Result : (null, null, null);
#pragma warning restore RS0030
    }

    /// <summary>Channel 10 (counted from 1), which General MIDI keeps for drums.</summary>
    internal const int PercussionChannel = 10;

    internal static bool IsPercussion(NoteEvent e) => e.Channel == PercussionChannel;

    /// <summary>
    /// Every event of a song the song book shows and plays. Drums have no key on a piano: a song brought
    /// in from elsewhere is shown, played and made into sound without them.
    /// </summary>
    internal static List<NoteEvent> PlayedNotes(MidiFileReader reader)
    {
        var notes = reader.Notes;
        var events = new List<NoteEvent>(notes.Length);
        foreach (ref readonly var note in notes)
        {
            if (note.Channel != PercussionChannel)
            {
                events.Add(reader.ToEvent(note));
            }
        }
        return events;
    }

    /// <summary>A song's notes as the song book plays them once loaded: placed on a sequence of the given ticks and tempo.</summary>
    internal static SequenceWriter AsSequence(List<NoteEvent> events, (int TicksPerQuarter, int FileType, double BeatsPerMinute) shape)
    {
        var sequence = new SequenceWriter(shape.TicksPerQuarter, shape.FileType, shape.BeatsPerMinute);
        sequence.ReplaceEvents(events);
        return sequence;
    }

    /// <summary>The ticks and tempo of a sequence, taken on the main thread for a worker to copy a song into.</summary>
    internal static (int TicksPerQuarter, int FileType, double BeatsPerMinute) ShapeOf(SequenceWriter like) =>
        (like.TicksPerQuarter, like.FileType, like.BeatsPerMinute);

    private (MidiFileReader?, List<NoteEvent>?, SequenceWriter?) Read()
    {
        var previous = Log.ContextSinks;
        Log.ContextSinks = [_lines];
        try
        {
            BeforeRead?.Invoke(Path);
            var reader = MidiFileReader.TryLoad(Path);
            if (reader is null)
            {
                return (null, null, null);
            }
            var events = PlayedNotes(reader);
            KeyboardNotes = FollowAlong.FoldedNotes(events);
            // Copying a long song into the sequence takes as long as laying it out: done here, not in the frame.
            var sequence = _sequenceShape is { } shape ? AsSequence(events, shape) : null;
            return (reader, events, sequence);
        }
        catch (Exception e)
        {
            // The reader refuses damage itself; this is a fault of ours, and still only a refusal.
            Log.Warning("The MIDI file {0} could not be read: {1}", Path, e.Message);
            return (null, null, null);
        }
        finally
        {
            Log.ContextSinks = previous;
        }
    }
}
