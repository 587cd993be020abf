using Pelloria.Midi;

/// <summary>
/// Which keys the playing song sounds at a time of the song clock, so that the keyboard can light them
/// as the notes play. Read from the same sequence the song player plays, on the main thread; the song
/// player itself is never asked.
/// </summary>
public sealed class SongKeyLights
{
    // A schedule built at a "sample rate" of 1000 is timed in milliseconds.
    private const int MillisecondsPerSecond = 1000;

    private readonly int[] sounding = new int[128];
    private SongSchedule? schedule;
    private int next;

    /// <summary>Starts following a writer's sequence from its beginning.</summary>
    public void Start(SequenceWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Clear();
        schedule = SongSchedule.FromSequence(writer, MillisecondsPerSecond);
    }

    /// <summary>Lights and darkens the keys whose notes begin or end up to this time of the song clock.</summary>
    public void Advance(float timeMs)
    {
        if (schedule is null)
        {
            return;
        }
        var events = schedule.Events;
        while (next < events.Length && events[next].SampleTime <= timeMs)
        {
            var e = events[next++];
            if (e.IsNoteOn)
            {
                sounding[e.Key]++;
            }
            else if (sounding[e.Key] > 0)
            {
                sounding[e.Key]--;
            }
        }
    }

    public void Clear()
    {
        schedule = null;
        next = 0;
        Array.Clear(sounding);
    }

    public bool IsSounding(int note) => (uint)note < (uint)sounding.Length && sounding[note] > 0;
}
