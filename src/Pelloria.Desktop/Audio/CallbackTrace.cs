using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// What the sound callback did, call by call, in a ring allocated once: when it was entered, how long the
/// game took to render, how many frames were asked, and whether a collection ran since the last call. The
/// audio thread only writes slots; the summary (and, when asked, the whole ring as CSV) is read after the
/// stream has stopped. A deadline missed in the program shows up here as a long gap between entries or a
/// long render.
/// </summary>
internal sealed class CallbackTrace
{
    private const int Capacity = 1 << 17;

    private readonly long[] _entered = new long[Capacity];
    private readonly int[] _renderTicks = new int[Capacity];
    private readonly int[] _frames = new int[Capacity];
    private readonly int[] _collections = new int[Capacity];
    private long _count;
    private readonly TimeSpan _pauseAtStart = GC.GetTotalPauseDuration();
    private readonly int _collectionsAtStart = GC.CollectionCount(0);

    public long Count => Volatile.Read(ref _count);

    /// <summary>Audio thread: one call, stamped at its entry.</summary>
    public void Record(long entered, long rendered, int frames)
    {
        var slot = (int)(_count & (Capacity - 1));
        _entered[slot] = entered;
        _renderTicks[slot] = (int)Math.Min(int.MaxValue, rendered - entered);
        _frames[slot] = frames;
        _collections[slot] = GC.CollectionCount(0);
        Volatile.Write(ref _count, _count + 1);
    }

    /// <summary>One line for the log: gaps between calls, render times, frames asked, collections.</summary>
    public string Summary()
    {
        var n = (int)Math.Min(Count, Capacity);
        if (n < 2)
        {
            return "no callbacks traced";
        }
        var first = (int)(Count - n);
        var gaps = new double[n - 1];
        var renders = new double[n];
        int minFrames = int.MaxValue, maxFrames = 0, collectedBeforeLongGap = 0;
        long maxGapAt = 0;
        for (var i = 0; i < n; i++)
        {
            var slot = (first + i) & (Capacity - 1);
            renders[i] = Milliseconds(_renderTicks[slot]);
            minFrames = Math.Min(minFrames, _frames[slot]);
            maxFrames = Math.Max(maxFrames, _frames[slot]);
            if (i > 0)
            {
                var previous = (first + i - 1) & (Capacity - 1);
                gaps[i - 1] = Milliseconds(_entered[slot] - _entered[previous]);
                if (gaps[i - 1] > 6 && _collections[slot] != _collections[previous])
                {
                    collectedBeforeLongGap++;
                }
                maxGapAt = gaps[i - 1] >= gaps[(int)maxGapAt] ? i - 1 : maxGapAt;
            }
        }
        Array.Sort(gaps);
        Array.Sort(renders);
        var over = gaps.Count(g => g > 6);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Count} callbacks, {minFrames}–{maxFrames} frames asked; gap between calls ms median {Percentile(gaps, 0.5):0.00}, p99 {Percentile(gaps, 0.99):0.00}, p99.9 {Percentile(gaps, 0.999):0.00}, max {gaps[^1]:0.00}, {over} over 6 ms ({collectedBeforeLongGap} of them across a collection); " +
            $"render ms median {Percentile(renders, 0.5):0.000}, p99.9 {Percentile(renders, 0.999):0.000}, max {renders[^1]:0.000}; " +
            $"{GC.CollectionCount(0) - _collectionsAtStart} collections, {(GC.GetTotalPauseDuration() - _pauseAtStart).TotalMilliseconds:0.0} ms paused in all");
    }

    /// <summary>The ring as CSV: entry (ms from the first kept call), gap, render ms, frames, collections.</summary>
    public void Write(string path)
    {
        var n = (int)Math.Min(Count, Capacity);
        var first = (int)(Count - n);
        var text = new StringBuilder("entered_ms,gap_ms,render_ms,frames,gen0\n");
        var origin = _entered[first & (Capacity - 1)];
        for (var i = 0; i < n; i++)
        {
            var slot = (first + i) & (Capacity - 1);
            var gap = i == 0 ? 0 : Milliseconds(_entered[slot] - _entered[(first + i - 1) & (Capacity - 1)]);
            text.Append(CultureInfo.InvariantCulture, $"{Milliseconds(_entered[slot] - origin):0.000},{gap:0.000},{Milliseconds(_renderTicks[slot]):0.000},{_frames[slot]},{_collections[slot]}\n");
        }
        File.WriteAllText(path, text.ToString());
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(double[] sorted, double q) => sorted[(int)Math.Min(sorted.Length - 1, Math.Round(q * (sorted.Length - 1)))];
}
