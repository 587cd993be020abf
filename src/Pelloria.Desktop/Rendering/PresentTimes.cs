using System.Diagnostics;
using System.Globalization;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// How long the drawn frames took to draw and present, in a ring allocated once, summarised in the log
/// at exit: a press that comes while a frame is presented waits for it, so this is what a slow renderer
/// adds to the sound of a key.
/// </summary>
internal sealed class PresentTimes
{
    private const int Capacity = 1 << 14;
    private readonly long[] _draw = new long[Capacity];
    private readonly long[] _present = new long[Capacity];
    private long _count;
    private long _busy;
    private double _redrawn;
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <summary>One drawn frame: when it started, was drawn and presented, and the share of the window redrawn.</summary>
    public void Record(long started, long drawn, long presented, double redrawn)
    {
        _redrawn += redrawn;
        var slot = (int)(_count & (Capacity - 1));
        _draw[slot] = drawn - started;
        _present[slot] = presented - drawn;
        _busy += presented - started;
        _count++;
    }

    public string Summary()
    {
        var n = (int)Math.Min(_count, Capacity);
        if (n == 0)
        {
            return "no frames drawn";
        }
        var draw = new double[n];
        var present = new double[n];
        for (var i = 0; i < n; i++)
        {
            draw[i] = _draw[i] * 1000.0 / Stopwatch.Frequency;
            present[i] = _present[i] * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(draw);
        Array.Sort(present);
        var seconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"{_count} frames drawn in {seconds:0} s, {100.0 * _busy / Stopwatch.Frequency / seconds:0}% of the time drawing, {100 * _redrawn / _count:0}% of the window redrawn in the mean; draw ms median {draw[n / 2]:0.0}, max {draw[^1]:0.0}; present ms median {present[n / 2]:0.0}, p90 {present[(int)(n * 0.9)]:0.0}, max {present[^1]:0.0}");
    }
}
