using Pelloria.Midi;

/// <summary>
/// Which keys the playing song sounds at a time of the song clock, so that the keyboard can light them
/// as the notes play. Read from the same sequence the song player plays, on the main thread; the song
/// player itself is never asked. A note beyond the keys lights the key it folds onto, the key the
/// roll shows it on and follow me asks for.
/// </summary>
public sealed class SongKeyLights
{
    // A schedule built at a "sample rate" of 1000 is timed in milliseconds.
    private const int MillisecondsPerSecond = 1000;

    private readonly int[] _sounding = new int[128];
    private SongSchedule? _schedule;
    private int _next;

    /// <summary>Starts following a writer's sequence from its beginning.</summary>
    public void Start(SequenceWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Clear();
        _schedule = SongSchedule.FromSequence(writer, MillisecondsPerSecond);
    }

    /// <summary>Lights and darkens the keys whose notes begin or end up to this time of the song clock.</summary>
    public void Advance(float timeMs)
    {
        if (_schedule is null)
        {
            return;
        }
        var events = _schedule.Events;
        while (_next < events.Length && events[_next].SampleTime <= timeMs)
        {
            var e = events[_next++];
            var key = FollowAlong.Fold(e.Key);
            if (e.IsNoteOn)
            {
                _sounding[key]++;
            }
            else if (_sounding[key] > 0)
            {
                _sounding[key]--;
            }
        }
    }

    public void Clear()
    {
        _schedule = null;
        _next = 0;
        Array.Clear(_sounding);
    }

    public bool IsSounding(int note) => (uint)note < (uint)_sounding.Length && _sounding[note] > 0;
}
