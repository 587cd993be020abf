using System.Runtime.CompilerServices;
using Pelloria.Engine.Scene;

/// <summary>
/// Thins a loaded song's bars to what the roll can show at once. Bars of one row that overlap are drawn
/// as one, which looks the same: a chord of thousands of notes on 25 keys, or notes held on top of each
/// other, needs a bar per key, not per note. Where the song still puts more bars near the view than a
/// frame can make, bars of one row that lie closer than a gap are joined too, the gap doubling until
/// they fit. The notes are watched as they are laid out (<see cref="Begin"/>, <see cref="Observe"/>),
/// so a song with nothing to join costs no second pass and no copy.
/// </summary>
internal sealed class BarThinning
{
    /// <summary>The most bars that may lie near the view at once: each costs the loading frame a scene object.</summary>
    public const int MaxBarsNearView = 512;

    private const int Keys = 128;

    // Buckets of half the window: any window meets at most three in a row.
    private const int MaxBuckets = 1 << 20;

    private readonly float[] _lastX = new float[Keys];
    private readonly float[] _lastEnd = new float[Keys];
    private readonly Dictionary<SceneObject, int> _rowKeys = [];
    private int[] _buckets = new int[64];
    private float _bucketUnits = 1f;
    private int _observed;
    private bool _overlap;

    /// <summary>Notes the last <see cref="Thin"/> joined into other bars.</summary>
    public int Joined { get; private set; }

    /// <summary>The gap, in roll units, below which the last <see cref="Thin"/> joined bars of a row; 0 when only overlaps were joined.</summary>
    public float GapUnits { get; private set; }

    /// <summary>True when the notes observed since <see cref="Begin"/> have bars to join.</summary>
    public bool IsNeeded => _overlap || (_observed > MaxBarsNearView && MostInThree(_buckets) > MaxBarsNearView);

    /// <summary>Starts watching a song laid out on a roll of which <paramref name="windowUnits"/> are near the view.</summary>
    public void Begin(float windowUnits)
    {
        Array.Fill(_lastX, float.NaN);
        Array.Clear(_buckets);
        _bucketUnits = Math.Max(1f, windowUnits * 0.5f);
        _observed = 0;
        _overlap = false;
    }

    /// <summary>One note's bar, [x, end) in roll units, on its key; a key's notes come in the order of their starts.</summary>
    // Called for every note of a song as it loads, too soon for tiered compilation to have optimised it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Observe(int note, float x, float end)
    {
        _observed++;
        var bucket = (int)Math.Min(MaxBuckets - 1, Math.Max(0f, x) / _bucketUnits);
        if (bucket >= _buckets.Length)
        {
            Array.Resize(ref _buckets, Math.Min(MaxBuckets, Math.Max(bucket + 1, _buckets.Length * 2)));
        }
        _buckets[bucket]++;
        if ((uint)note >= Keys)
        {
            return;
        }
        if (x >= _lastX[note] && x < _lastEnd[note])
        {
            _overlap = true;
        }
        _lastX[note] = x;
        _lastEnd[note] = end;
    }

    /// <summary>
    /// The bars to show for <paramref name="placements"/> (in the order of their starts within each row),
    /// at most <see cref="MaxBarsNearView"/> of them within any <paramref name="windowUnits"/> of the roll.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<BarPlacement> Thin(List<BarPlacement> placements, float windowUnits)
    {
        ArgumentNullException.ThrowIfNull(placements);
        _rowKeys.Clear();
        var keys = new List<int>(placements.Count);
        SceneObject? lastRow = null;
        var lastKey = -1;
        foreach (var p in placements)
        {
            // A row's notes often come one after another: its key is looked up once for them.
            if (!ReferenceEquals(p.Row, lastRow) && !_rowKeys.TryGetValue(lastRow = p.Row, out lastKey))
            {
                _rowKeys[p.Row] = lastKey = _rowKeys.Count;
            }
            keys.Add(lastKey);
        }
        var bars = new List<BarPlacement>(placements.Count);
        var barKeys = new List<int>(placements.Count);
        var rows = _rowKeys.Count;
        Join(placements, keys, rows, 0f, bars, barKeys);
        GapUnits = 0f;
        for (var gap = 1f; gap <= 2 * windowUnits && MostNear(bars, windowUnits) > MaxBarsNearView; gap *= 2f)
        {
            // Joined again from the joined bars: a row's bars are still in the order of their starts.
            var joined = new List<BarPlacement>(bars.Count);
            var joinedKeys = new List<int>(bars.Count);
            Join(bars, barKeys, rows, gap, joined, joinedKeys);
            (bars, barKeys) = (joined, joinedKeys);
            GapUnits = gap;
        }
        Joined = placements.Count - bars.Count;
        _rowKeys.Clear();
        return bars;
    }

    // Each bar keeps the place of the first note it draws, so a song with little to join keeps its order.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Join(List<BarPlacement> placements, List<int> keys, int rows, float gap, List<BarPlacement> into, List<int> intoKeys)
    {
        var openAt = new int[rows];
        Array.Fill(openAt, -1);
        for (var i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            var key = keys[i];
            if (openAt[key] is var at and >= 0)
            {
                var open = into[at];
                // Strictly over the open bar (or within the gap): bars that only touch stay two.
                if (p.X >= open.X && (p.X < open.End || (gap > 0f && p.X < open.End + gap)))
                {
                    if (p.End > open.End)
                    {
                        into[at] = open with { Width = p.End - open.X };
                    }
                    continue;
                }
            }
            into.Add(p);
            intoKeys.Add(key);
            openAt[key] = into.Count - 1;
        }
    }

    // At least as many bars as start within any window of the roll (it counts one and a half windows).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int MostNear(List<BarPlacement> bars, float windowUnits)
    {
        if (bars.Count <= MaxBarsNearView)
        {
            return bars.Count;
        }
        Begin(windowUnits);
        foreach (var bar in bars)
        {
            Observe(-1, bar.X, bar.End);
        }
        return MostInThree(_buckets);
    }

    private static int MostInThree(int[] buckets)
    {
        var most = 0;
        for (var b = 0; b < buckets.Length; b++)
        {
            var near = buckets[b] + (b + 1 < buckets.Length ? buckets[b + 1] : 0) + (b + 2 < buckets.Length ? buckets[b + 2] : 0);
            most = Math.Max(most, near);
        }
        return most;
    }
}
