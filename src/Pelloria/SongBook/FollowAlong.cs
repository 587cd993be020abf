using Pelloria.Midi;

/// <summary>
/// Follow me: a song taken apart into steps, each a note or a chord the child plays to move on. A step
/// waits for every one of its keys; any other key changes nothing. Notes beyond the keyboard are moved
/// by whole octaves onto it, so every step can be played.
/// </summary>
public sealed class FollowAlong
{
    /// <summary>The keyboard's lowest and highest notes: the 25 keys from middle C.</summary>
    public const int LowestNote = 60;
    public const int HighestNote = 84;

    // Notes struck this close together are one chord: a hand never lands all its fingers in one instant.
    private const double ChordWindowMs = 60;

    // The percussion channel (10, counted from 1 here as 9) has no pitch to find on a keyboard.
    private const byte PercussionChannel = 9;

    // A schedule built at a "sample rate" of 1000 is timed in milliseconds.
    private const int MillisecondsPerSecond = 1000;

    private readonly Step[] steps;
    private readonly bool[] _played = new bool[128];
    private int _current;

    // A key not wanted was struck while this step waited: its keys still to come are no longer first time.
    private bool _stepMissed;

    private FollowAlong(Step[] steps, bool folded)
    {
        this.steps = steps;
        Folded = folded;
        foreach (var step in steps)
        {
            KeyCount += step.Notes.Count;
        }
    }

    /// <summary>How many keys the whole song asks for, every key of a chord counted.</summary>
    public int KeyCount { get; }

    /// <summary>How many of the keys played so far were struck before any key the song did not want at that step.</summary>
    public int RightFirstTime { get; private set; }

    /// <summary>True when some notes of the song were moved by octaves to fit the keys.</summary>
    public bool Folded { get; }

    public int StepCount => steps.Length;

    /// <summary>Index of the step now waiting; equal to <see cref="StepCount"/> once the song is played through.</summary>
    public int CurrentStep => _current;

    public bool IsFinished => _current >= steps.Length;

    /// <summary>Where on the song clock the waiting step begins (the end of the last step once finished).</summary>
    public float CurrentTimeMs => steps.Length == 0 ? 0f : IsFinished ? steps[^1].TimeMs : steps[_current].TimeMs;

    /// <summary>The song in a writer, from its beginning.</summary>
    public static FollowAlong FromSequence(SequenceWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var schedule = SongSchedule.FromSequence(writer, MillisecondsPerSecond);
        var built = new List<Step>();
        var folded = false;
        List<int>? notes = null;
        long chordStart = 0;
        foreach (var e in schedule.Events)
        {
            if (!e.IsNoteOn || e.Channel == PercussionChannel)
            {
                continue;
            }
            if (notes is null || e.SampleTime - chordStart > ChordWindowMs)
            {
                notes = [];
                chordStart = e.SampleTime;
                built.Add(new Step(chordStart, notes));
            }
            var note = Fold(e.Key);
            folded |= note != e.Key;
            // A chord that folds two notes onto one key waits for that key once.
            if (!notes.Contains(note))
            {
                notes.Add(note);
            }
        }
        return new FollowAlong([.. built], folded);
    }

    /// <summary>The note on the keyboard an octave multiple away from this one.</summary>
    public static int Fold(int note)
    {
        while (note < LowestNote)
        {
            note += 12;
        }
        while (note > HighestNote)
        {
            note -= 12;
        }
        return note;
    }

    /// <summary>
    /// A song's notes as the keys play them: every pitched note folded onto the keys, copies where a note
    /// moved. The same list comes back when no note needs to move, so a song that fits costs nothing.
    /// </summary>
    public static List<NoteEvent> FoldedNotes(List<NoteEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var i = 0;
        while (i < events.Count && !Moves(events[i]))
        {
            i++;
        }
        if (i == events.Count)
        {
            return events;
        }
        var folded = new List<NoteEvent>(events.Count);
        folded.AddRange(events.GetRange(0, i));
        for (; i < events.Count; i++)
        {
            var e = events[i];
            if (!Moves(e))
            {
                folded.Add(e);
                continue;
            }
            var copy = e.Clone();
            copy.Note = Fold(e.Note);
            folded.Add(copy);
        }
        return folded;
    }

    // Null entries and drums stay as they are; drums have no pitch to find on the keys.
    private static bool Moves(NoteEvent? e) =>
        e is not null && e.Channel != PercussionChannel + 1 && e.Note is >= 0 and <= 127 && Fold(e.Note) != e.Note;

    /// <summary>True while this key is one the waiting step still wants.</summary>
    public bool IsWaitingFor(int note)
    {
        if (IsFinished || (uint)note >= (uint)_played.Length || _played[note])
        {
            return false;
        }
        var wanted = steps[_current].Notes;
        for (var i = 0; i < wanted.Count; i++)
        {
            if (wanted[i] == note)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A key went down: true when it completed the waiting step and the song moved on.</summary>
    public bool Press(int note)
    {
        if (!IsWaitingFor(note))
        {
            // A key of the step struck again is no slip; a key the step does not hold is.
            _stepMissed |= !IsFinished && !((uint)note < (uint)_played.Length && _played[note]);
            return false;
        }
        _played[note] = true;
        if (!_stepMissed)
        {
            RightFirstTime++;
        }
        var wanted = steps[_current].Notes;
        for (var i = 0; i < wanted.Count; i++)
        {
            if (!_played[wanted[i]])
            {
                return false;
            }
        }
        for (var i = 0; i < wanted.Count; i++)
        {
            _played[wanted[i]] = false;
        }
        _stepMissed = false;
        _current++;
        return true;
    }

    private sealed record Step(float TimeMs, List<int> Notes);
}
