namespace Pelloria.Story;

/// <summary>A character range of a page with the time it is spoken and for how long.</summary>
public record struct TimeSegment
{
    public TimeSegment(int start, int end, float time, float duration)
    {
        this.start = start;
        this.end = end;
        this.time = time;
        this.duration = duration;
    }

    public int start;

    public int end;

    public float time;

    public float duration;
}
