namespace Pelloria.Midi;

/// <summary>Converts between ticks and milliseconds through a list of tempo changes.</summary>
public sealed class TempoMap
{
    public const int DefaultMicrosecondsPerQuarter = 500000;

    private readonly long[] _ticks;
    private readonly int[] _microsecondsPerQuarter;
    private readonly double[] _startMs;

    /// <param name="changes">(tick, microseconds per quarter note) in any order; a tempo at tick 0 is
    /// assumed to be 500000 when none is given there.</param>
    public TempoMap(int ticksPerQuarter, IEnumerable<(long Tick, int MicrosecondsPerQuarter)> changes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ticksPerQuarter);
        ArgumentNullException.ThrowIfNull(changes);
        TicksPerQuarter = ticksPerQuarter;

        // Sorted and merged in arrays of their own, without copies per step: a file of millions of
        // tempo changes costs a few times its size here, not tens of times.
        ReadOnlySpan<(long Tick, int MicrosecondsPerQuarter)> sorted = changes switch
        {
            List<(long, int)> list => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list),
            (long, int)[] array => array,
            _ => [.. changes],
        };
        if (!IsSorted(sorted))
        {
            // Stable, so that of two tempos at one tick the later in the file wins below.
            var order = new int[sorted.Length];
            for (var i = 0; i < order.Length; i++)
            {
                order[i] = i;
            }
            var keys = sorted.ToArray();
            Array.Sort(order, (a, b) => keys[a].Tick != keys[b].Tick ? keys[a].Tick.CompareTo(keys[b].Tick) : a.CompareTo(b));
            var inOrder = new (long, int)[keys.Length];
            for (var i = 0; i < order.Length; i++)
            {
                inOrder[i] = keys[order[i]];
            }
            sorted = inOrder;
        }
        var kept = 1;
        long last = 0;
        foreach (var (tick, tempo) in sorted)
        {
            if (tick >= 0 && tempo > 0 && tick != last)
            {
                kept++;
                last = tick;
            }
        }
        _ticks = new long[kept];
        _microsecondsPerQuarter = new int[kept];
        _microsecondsPerQuarter[0] = DefaultMicrosecondsPerQuarter;
        var n = 0;
        foreach (var (tick, tempo) in sorted)
        {
            if (tick < 0 || tempo <= 0)
            {
                continue;
            }
            if (tick != _ticks[n])
            {
                n++;
                _ticks[n] = tick;
            }
            _microsecondsPerQuarter[n] = tempo;
        }
        _startMs = new double[_ticks.Length];
        for (var i = 1; i < _ticks.Length; i++)
        {
            _startMs[i] = _startMs[i - 1] + SegmentMs(_ticks[i] - _ticks[i - 1], _microsecondsPerQuarter[i - 1]);
        }
    }

    public int TicksPerQuarter { get; }

    public int Count => _ticks.Length;

    public long TickAt(int index) => _ticks[index];

    public int MicrosecondsPerQuarterAt(int index) => _microsecondsPerQuarter[index];

    public static TempoMap Constant(int ticksPerQuarter, double beatsPerMinute)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        return new TempoMap(ticksPerQuarter, [(0, (int)Math.Round(60_000_000.0 / beatsPerMinute))]);
    }

    public double TicksToMilliseconds(long tick)
    {
        if (tick <= 0)
        {
            return 0;
        }
        var i = IndexAtTick(tick);
        return _startMs[i] + SegmentMs(tick - _ticks[i], _microsecondsPerQuarter[i]);
    }

    /// <summary>The tick nearest to a time, through the tempo in force at that time.</summary>
    public long MillisecondsToTick(double ms)
    {
        if (!(ms > 0))
        {
            return 0;
        }
        var i = LastAtOrBefore(_startMs, ms);
        return _ticks[i] + (long)Math.Round((ms - _startMs[i]) * 1000.0 * TicksPerQuarter / _microsecondsPerQuarter[i]);
    }

    /// <summary>The tick nearest to a time, as if the tempo at index held from the start.</summary>
    public long MillisecondsToTick(double ms, int tempoIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tempoIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(tempoIndex, _ticks.Length);
        if (!(ms > 0))
        {
            return 0;
        }
        return (long)Math.Round(ms * 1000.0 * TicksPerQuarter / _microsecondsPerQuarter[tempoIndex]);
    }

    // Binary searches: a file may hold tens of thousands of tempo changes, and every note asks.
    private int IndexAtTick(long tick) => LastAtOrBefore(_ticks, tick);

    private static int LastAtOrBefore<T>(T[] sorted, T value) where T : IComparable<T>
    {
        int lo = 1, hi = sorted.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (sorted[mid].CompareTo(value) <= 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo - 1;
    }

    private double SegmentMs(long ticks, int microsecondsPerQuarter) =>
        ticks * (double)microsecondsPerQuarter / (1000.0 * TicksPerQuarter);

    private static bool IsSorted(ReadOnlySpan<(long Tick, int MicrosecondsPerQuarter)> changes)
    {
        for (var i = 1; i < changes.Length; i++)
        {
            if (changes[i].Tick < changes[i - 1].Tick)
            {
                return false;
            }
        }
        return true;
    }
}
