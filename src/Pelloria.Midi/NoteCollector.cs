namespace Pelloria.Midi;

/// <summary>
/// Gathers a file's notes as its tracks are read, pairing each note-off with the latest open note-on
/// of its channel and key in the same track, then gives them as one array in tick order (track order
/// within a tick). The notes are gathered in an array sized from the file and kept for the next load,
/// so a load costs the song's final array and nothing that grows with it besides.
/// </summary>
internal sealed class NoteCollector : IDisposable
{
    private const int Slots = 16 * 128;

    // A note never ended, still to be closed at the song's end.
    private const long Unended = -1;

    // The array the last load gathered its notes in, for the next; loads run one at a time, and a
    // second one meanwhile makes its own. At most the note limit, so it never holds more than one song.
    private static SongNote[]? s_spare;

    private readonly int[] _latestOpen = new int[Slots];
    private readonly List<int> _trackStarts = [];
    private SongNote[] _notes;
    private int _count;

    /// <param name="expectedNotes">How many notes the file can hold at most; more are still taken.</param>
    public NoteCollector(int expectedNotes)
    {
        _notes = Take(Math.Max(16, expectedNotes));
        Array.Fill(_latestOpen, -1);
    }

    public int Count => _count;

    public void BeginTrack() => _trackStarts.Add(_count);

    /// <param name="channel">1 to 16.</param>
    public void NoteOn(long tick, int channel, int key, int velocity, int track)
    {
        if (_count == _notes.Length)
        {
            Grow();
        }
        var slot = Slot(channel, key);
        // While a note is open its length holds the link to the note opened before it on its key.
        _notes[_count] = new SongNote(tick, Link(_latestOpen[slot]), (byte)channel, (byte)key, (byte)velocity, (ushort)track);
        _latestOpen[slot] = _count++;
    }

    /// <summary>Closes the latest open note of the channel and key; an off with none open is dropped.</summary>
    public void NoteOff(long tick, int channel, int key)
    {
        var slot = Slot(channel, key);
        var i = _latestOpen[slot];
        if (i < 0)
        {
            return;
        }
        ref var note = ref _notes[i];
        _latestOpen[slot] = Unlink(note.LengthTicks);
        note = note with { LengthTicks = tick - note.Tick };
    }

    /// <summary>
    /// Ends the track: its notes still open sound to <paramref name="endTick"/> when it is known (a
    /// pattern of a type 2 file ends with its track), else to the song's end (<see cref="ToSortedArray"/>).
    /// </summary>
    public void EndTrack(long? endTick)
    {
        for (var slot = 0; slot < Slots; slot++)
        {
            var i = _latestOpen[slot];
            while (i >= 0)
            {
                ref var note = ref _notes[i];
                i = Unlink(note.LengthTicks);
                note = note with { LengthTicks = endTick is { } end ? Math.Max(end, note.Tick) - note.Tick : Unended };
            }
            _latestOpen[slot] = -1;
        }
    }

    /// <summary>Every note in tick order, track order within a tick; notes never ended last to <paramref name="songEndTick"/>.</summary>
    public SongNote[] ToSortedArray(long songEndTick)
    {
        var gathered = _notes.AsSpan(0, _count);
        var inOrder = true;
        for (var i = 0; i < gathered.Length; i++)
        {
            ref var note = ref gathered[i];
            if (note.LengthTicks == Unended)
            {
                note = note with { LengthTicks = Math.Max(songEndTick, note.Tick) - note.Tick };
            }
            inOrder &= i == 0 || note.Tick >= gathered[i - 1].Tick;
        }
        if (inOrder)
        {
            return gathered.ToArray();
        }
        return Merged(gathered);
    }

    public void Dispose()
    {
        var notes = _notes;
        _notes = [];
        _count = 0;
        Keep(notes);
    }

    // Each track's notes are in tick order already: merged by tick, the earlier track first at a tie,
    // as a stable sort of the whole would give.
    private SongNote[] Merged(ReadOnlySpan<SongNote> gathered)
    {
        var result = new SongNote[gathered.Length];
        var runs = _trackStarts.Count;
        var next = new int[runs];
        var heads = new PriorityQueue<int, (long Tick, int Track)>(runs);
        for (var r = 0; r < runs; r++)
        {
            next[r] = _trackStarts[r];
            if (next[r] < RunEnd(r, gathered.Length))
            {
                heads.Enqueue(r, (gathered[next[r]].Tick, r));
            }
        }
        var n = 0;
        while (heads.TryDequeue(out var run, out _))
        {
            result[n++] = gathered[next[run]++];
            if (next[run] < RunEnd(run, gathered.Length))
            {
                heads.Enqueue(run, (gathered[next[run]].Tick, run));
            }
        }
        return result;
    }

    private int RunEnd(int run, int count) => run + 1 < _trackStarts.Count ? _trackStarts[run + 1] : count;

    private void Grow()
    {
        var larger = new SongNote[_notes.Length * 2];
        _notes.AsSpan(0, _count).CopyTo(larger);
        _notes = larger;
    }

    private static SongNote[] Take(int length)
    {
        var spare = Interlocked.Exchange(ref s_spare, null);
        return spare is not null && spare.Length >= length ? spare : new SongNote[length];
    }

    private static void Keep(SongNote[] notes)
    {
        var spare = Volatile.Read(ref s_spare);
        if (notes.Length is > 0 and <= StandardMidiFileParser.MaxNotes && (spare is null || spare.Length < notes.Length))
        {
            Interlocked.CompareExchange(ref s_spare, notes, spare);
        }
    }

    private static int Slot(int channel, int key) => ((channel - 1) << 7) | key;

    // -1 (none) stays -1; note i becomes -2 - i, below every real length.
    private static long Link(int index) => -2L - index;

    private static int Unlink(long length) => (int)(-2L - length);
}
