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

        var sorted = changes.Where(c => c.Tick >= 0 && c.MicrosecondsPerQuarter > 0)
            .OrderBy(c => c.Tick) // stable: of two tempos at one tick the later in the file wins below
            .ToList();
        var ticks = new List<long> { 0 };
        var tempos = new List<int> { DefaultMicrosecondsPerQuarter };
        foreach (var (tick, tempo) in sorted)
        {
            if (tick == ticks[^1])
            {
                tempos[^1] = tempo;
                continue;
            }
            ticks.Add(tick);
            tempos.Add(tempo);
        }
        _ticks = ticks.ToArray();
        _microsecondsPerQuarter = tempos.ToArray();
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
}
