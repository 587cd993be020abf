/// <summary>
/// Thins a loaded song's bars to what the roll can show at once. Bars of one key that overlap are drawn
/// as one, which looks the same: a chord of thousands of notes on 25 keys, or notes held on top of each
/// other, needs a bar per key, not per note. Where the song still puts more bars near the view than a
/// frame can make, bars of one key that lie closer than a gap are joined too, the gap doubling until
/// they fit. Placements of one key must come in the order of their starts.
/// </summary>
internal sealed class BarThinning
{
    /// <summary>The most bars that may lie near the view at once: each costs the loading frame a scene object.</summary>
    public const int MaxBarsNearView = 512;

    private const int Keys = 128;

    // Buckets of half the window: any window meets at most three in a row.
    private const int MaxBuckets = 1 << 20;

    // Per key, where its latest bar is in the list being made; -1 for none yet.
    private readonly int[] _openAt = new int[Keys];
    private int[] _buckets = [];

    /// <summary>Notes the last <see cref="Thin"/> joined into other bars.</summary>
    public int Joined { get; private set; }

    /// <summary>The gap, in roll units, below which the last <see cref="Thin"/> joined bars of a key; 0 when only overlaps were joined.</summary>
    public float GapUnits { get; private set; }

    /// <summary>
    /// The bars to show for <paramref name="placements"/> (with the key of each), at most
    /// <see cref="MaxBarsNearView"/> of them within any <paramref name="windowUnits"/> of the roll.
    /// </summary>
    public List<BarPlacement> Thin(List<BarPlacement> placements, List<int> keys, float windowUnits)
    {
        ArgumentNullException.ThrowIfNull(placements);
        ArgumentNullException.ThrowIfNull(keys);
        var bars = new List<BarPlacement>(placements.Count);
        var barKeys = new List<int>(placements.Count);
        Join(placements, keys, 0f, bars, barKeys);
        GapUnits = 0f;
        for (var gap = 1f; gap <= 2 * windowUnits && MostNear(bars, windowUnits) > MaxBarsNearView; gap *= 2f)
        {
            // Joined again from the joined bars: a key's bars are still in the order of their starts.
            var joined = new List<BarPlacement>(bars.Count);
            var joinedKeys = new List<int>(bars.Count);
            Join(bars, barKeys, gap, joined, joinedKeys);
            (bars, barKeys) = (joined, joinedKeys);
            GapUnits = gap;
        }
        Joined = placements.Count - bars.Count;
        return bars;
    }

    // Each bar keeps the place of the first note it draws, so a song with nothing to join keeps its order.
    private void Join(List<BarPlacement> placements, List<int> keys, float gap, List<BarPlacement> into, List<int> intoKeys)
    {
        Array.Fill(_openAt, -1);
        for (var i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            var key = keys[i];
            if ((uint)key < Keys && _openAt[key] >= 0)
            {
                var open = into[_openAt[key]];
                // Strictly over the open bar (or within the gap): bars that only touch stay two.
                if (p.X >= open.X && (p.X < open.End || (gap > 0f && p.X < open.End + gap)))
                {
                    if (p.End > open.End)
                    {
                        into[_openAt[key]] = open with { Width = p.End - open.X };
                    }
                    continue;
                }
            }
            into.Add(p);
            intoKeys.Add(key);
            if ((uint)key < Keys)
            {
                _openAt[key] = into.Count - 1;
            }
        }
    }

    // At least as many bars as start within any window of the roll (it counts one and a half windows).
    private int MostNear(List<BarPlacement> bars, float windowUnits)
    {
        if (bars.Count <= MaxBarsNearView)
        {
            return bars.Count;
        }
        var bucketUnits = Math.Max(1f, windowUnits * 0.5f);
        var last = 0f;
        for (var i = 0; i < bars.Count; i++)
        {
            last = Math.Max(last, bars[i].X);
        }
        var count = (int)Math.Min(MaxBuckets, (last / bucketUnits) + 1);
        if (_buckets.Length < count)
        {
            _buckets = new int[count];
        }
        Array.Clear(_buckets, 0, count);
        for (var i = 0; i < bars.Count; i++)
        {
            _buckets[Math.Clamp((int)(Math.Max(0f, bars[i].X) / bucketUnits), 0, count - 1)]++;
        }
        var most = 0;
        for (var b = 0; b < count; b++)
        {
            var near = _buckets[b] + (b + 1 < count ? _buckets[b + 1] : 0) + (b + 2 < count ? _buckets[b + 2] : 0);
            most = Math.Max(most, near);
        }
        return most;
    }
}
