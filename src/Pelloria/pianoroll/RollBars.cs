using System.Collections;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// The roll's finished bars, in the order created. A loaded song's bars are kept as placements and
/// become scene objects only when they come near the view or when somebody reads them from this list,
/// so a long song loads at once and the scene holds about as many bars as the view shows. A bar that
/// was read from the list stays for good; bars made only for the view go back to a pool when the view
/// leaves them and are reused for the next ones, of their own row and colour first, else moved over.
/// </summary>
public sealed class RollBars : IReadOnlyList<RectTransform>
{
    // Longer bars are made with the song: there are few, and each would widen every search of the view.
    private const float LongestLazyBar = 4096f;

    private readonly Func<BarPlacement, RectTransform?> make;
    private readonly Action<RectTransform, BarPlacement> move;
    private readonly List<int> shown = [];
    private readonly List<BarPool> pools = [];
    private Entry[] entries = new Entry[16];
    private int count;

    // Entries that are placements, by start: the view finds its bars by binary search.
    private int[] order = new int[16];
    private float[] orderX = new float[16];
    private int orderCount;
    private bool orderSorted = true;
    private float widest;

    private float shownLeft = float.NaN;
    private float shownRight = float.NaN;

    /// <param name="make">Makes a new bar for a placement, in its row and colour.</param>
    /// <param name="move">Moves a parked bar of the same kind into another row and colour.</param>
    public RollBars(Func<BarPlacement, RectTransform?> make, Action<RectTransform, BarPlacement> move)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentNullException.ThrowIfNull(move);
        this.make = make;
        this.move = move;
    }

    public int Count => count;

    /// <summary>Bars that exist as scene objects now, handed out or shown.</summary>
    public int MadeCount
    {
        get
        {
            var made = 0;
            for (var i = 0; i < count; i++)
            {
                made += entries[i].Bar is null ? 0 : 1;
            }
            return made;
        }
    }

    /// <summary>The bar at this place in the list, made now if it has not been; it stays from then on.</summary>
    public RectTransform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return Realise(index, keep: true)
                ?? throw new InvalidOperationException("The bar's template or row is gone.");
        }
    }

    /// <summary>Makes room for this many more bars at once, so a long song's list never regrows.</summary>
    public void Reserve(int more)
    {
        if (more <= 0)
        {
            return;
        }
        if (entries.Length < count + more)
        {
            Array.Resize(ref entries, count + more);
        }
        if (order.Length < orderCount + more)
        {
            Array.Resize(ref order, orderCount + more);
            Array.Resize(ref orderX, orderCount + more);
        }
    }

    /// <summary>Appends a bar that already exists, such as one just recorded.</summary>
    public void Add(RectTransform bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        Append(new Entry { Bar = bar, Kept = true });
    }

    /// <summary>Appends a bar that is made when it is first needed.</summary>
    public void Add(in BarPlacement placement)
    {
        var index = Append(new Entry { Placement = placement });
        if (placement.Width > LongestLazyBar)
        {
            Realise(index, keep: true);
            return;
        }
        if (orderCount == order.Length)
        {
            Array.Resize(ref order, Math.Max(16, order.Length * 2));
            Array.Resize(ref orderX, Math.Max(16, orderX.Length * 2));
        }
        if (orderCount > 0 && placement.X < orderX[orderCount - 1])
        {
            orderSorted = false;
        }
        order[orderCount] = index;
        orderX[orderCount] = placement.X;
        orderCount++;
        widest = Math.Max(widest, placement.Width);
        shownLeft = float.NaN;
    }

    /// <summary>
    /// Makes sure every bar that overlaps [left, right] exists and is drawn, and parks the bars made
    /// for the view that no longer overlap it. Costs nothing when the range has not moved.
    /// </summary>
    public void ShowRange(float left, float right)
    {
        if (left == shownLeft && right == shownRight)
        {
            return;
        }
        shownLeft = left;
        shownRight = right;
        if (!orderSorted)
        {
            Array.Sort(orderX, order, 0, orderCount);
            orderSorted = true;
        }

        for (var k = shown.Count - 1; k >= 0; k--)
        {
            var i = shown[k];
            ref var entry = ref entries[i];
            if (entry.Kept || entry.Bar is null)
            {
                RemoveShownAt(k);
                continue;
            }
            var p = entry.Placement!.Value;
            if (p.End < left || p.X > right)
            {
                Park(ref entry);
                RemoveShownAt(k);
            }
        }

        for (var j = LowerBound(left - widest); j < orderCount && orderX[j] <= right; j++)
        {
            var i = order[j];
            if (entries[i].Bar is null && entries[i].Placement!.Value.End >= left && Realise(i, keep: false) is not null)
            {
                shown.Add(i);
            }
        }
    }

    /// <summary>
    /// Parks spare bars, as many as the view now shows and of the same kinds, so that the view's
    /// count rising and falling as it moves takes parked bars instead of new copies. For a load, not a frame.
    /// </summary>
    public void ParkSpares()
    {
        var parked = 0;
        for (var i = 0; i < pools.Count; i++)
        {
            parked += pools[i].Count;
        }
        // Each bar in view lends its row and colour, so the spares follow the song's mix of rows.
        for (var k = 0; parked < shown.Count && k < shown.Count; k++, parked++)
        {
            var p = entries[shown[k]].Placement!.Value;
            if (make(p) is not { } bar)
            {
                return;
            }
            bar.sceneObject.SetActive(false);
            PoolFor(p, create: true)!.Put(bar);
        }
    }

    /// <summary>
    /// Empties the list: every bar handed out is destroyed, in list order; bars made only for the view
    /// are parked for the next song.
    /// </summary>
    public void Clear(Action<SceneObject> destroy)
    {
        ArgumentNullException.ThrowIfNull(destroy);
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref entries[i];
            if (entry.Bar is null)
            {
                continue;
            }
            if (entry.Kept)
            {
                destroy(entry.Bar.sceneObject);
            }
            else
            {
                Park(ref entry);
            }
        }
        Array.Clear(entries, 0, count);
        count = 0;
        orderCount = 0;
        orderSorted = true;
        widest = 0f;
        shown.Clear();
        shownLeft = float.NaN;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<RectTransform> IEnumerable<RectTransform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int Append(Entry entry)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, Math.Max(16, entries.Length * 2));
        }
        entries[count] = entry;
        return count++;
    }

    private RectTransform? Realise(int index, bool keep)
    {
        ref var entry = ref entries[index];
        if (entry.Bar is not null)
        {
            entry.Kept |= keep;
            return entry.Bar;
        }
        var p = entry.Placement!.Value;
        var bar = PoolFor(p, create: false)?.Take();
        if (bar is null && TakeAnyOfKind(p.Sharp) is { } other)
        {
            // Rows take turns in the view: a bar parked by one serves another rather than a new copy.
            move(other, p);
            bar = other;
        }
        if (bar is null)
        {
            bar = make(p);
            if (bar is null)
            {
                return null;
            }
        }
        else
        {
            bar.sceneObject.SetActive(true);
        }
        bar.anchoredPosition = new System.Numerics.Vector2(p.X, bar.anchoredPosition.Y);
        bar.SetSizeWithCurrentAnchors(0, p.Width);
        entry.Bar = bar;
        entry.Kept = keep;
        return bar;
    }

    private void Park(ref Entry entry)
    {
        var bar = entry.Bar!;
        entry.Bar = null;
        if (bar.sceneObject.IsDestroyed)
        {
            return;
        }
        bar.sceneObject.SetActive(false);
        PoolFor(entry.Placement!.Value, create: true)!.Put(bar);
    }

    private RectTransform? TakeAnyOfKind(bool sharp)
    {
        for (var i = 0; i < pools.Count; i++)
        {
            if (pools[i].Sharp == sharp && pools[i].Take() is { } bar)
            {
                return bar;
            }
        }
        return null;
    }

    private BarPool? PoolFor(in BarPlacement p, bool create)
    {
        for (var i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            if (pool.Row == p.Row && pool.Sharp == p.Sharp && pool.Color == p.Color)
            {
                return pool;
            }
        }
        if (!create)
        {
            return null;
        }
        var made = new BarPool(p.Row, p.Sharp, p.Color);
        pools.Add(made);
        return made;
    }

    private void RemoveShownAt(int k)
    {
        shown[k] = shown[^1];
        shown.RemoveAt(shown.Count - 1);
    }

    // The first place in the start order at or after x.
    private int LowerBound(float x)
    {
        int lo = 0, hi = orderCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (orderX[mid] < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private struct Entry
    {
        public RectTransform? Bar;
        public BarPlacement? Placement;
        public bool Kept;
    }

    /// <summary>Parked bars of one row and colour, ready to be moved and shown again.</summary>
    private sealed class BarPool(SceneObject row, bool sharp, Pelloria.Engine.Mathematics.Color color)
    {
        private readonly Stack<RectTransform> bars = new();

        public SceneObject Row { get; } = row;

        public bool Sharp { get; } = sharp;

        public Pelloria.Engine.Mathematics.Color Color { get; } = color;

        public RectTransform? Take()
        {
            while (bars.TryPop(out var bar))
            {
                if (!bar.sceneObject.IsDestroyed)
                {
                    return bar;
                }
            }
            return null;
        }

        public int Count => bars.Count;

        public void Put(RectTransform bar) => bars.Push(bar);
    }

    public struct Enumerator : IEnumerator<RectTransform>
    {
        private readonly RollBars list;
        private int index;

        internal Enumerator(RollBars list)
        {
            this.list = list;
            index = -1;
        }

        public readonly RectTransform Current => list[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
