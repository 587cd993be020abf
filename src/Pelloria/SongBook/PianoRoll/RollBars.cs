using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// The roll's finished bars, in the order created. A loaded song's bars are kept as placements and
/// become scene objects only when they come near the view or when <see cref="Keep"/> asks for one, so a
/// long song loads at once and the scene holds about as many bars as the view shows. Reading the list
/// changes nothing. A kept bar stays for good; bars made only for the view go back to the pool when the
/// view leaves them and are taken again for the next ones, of their own row and colour first, else moved over.
/// </summary>
public sealed class RollBars
{
    // Longer bars are made with the song: there are few, and each would widen every search of the view.
    private const float LongestLazyBar = 4096f;

    private readonly Func<BarPlacement, RectTransform?> _make;
    private readonly Action<RectTransform, BarPlacement> _move;
    private readonly ViewPool<BarLook> _pool;

    // The placements by start, for the view's search and for how many of each kind it can need at once.
    private readonly SpanIndex _spans = new();
    private readonly List<int> _shown = [];
    private readonly List<int> _meeting = [];
    private readonly List<BarLook> _looks = [];
    private readonly List<int> _deferred = [];
    private Entry[] _entries = new Entry[16];
    private int _count;

    // The widest bar made for the view: new ones are built that wide, so that none regrows its mesh.
    private float _widest;

    private float _shownLeft = float.NaN;
    private float _shownRight = float.NaN;

    /// <param name="make">Makes a new bar for a placement, in its row and colour.</param>
    /// <param name="move">Moves a parked bar of the same kind into another row and colour.</param>
    public RollBars(Func<BarPlacement, RectTransform?> make, Action<RectTransform, BarPlacement> move)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentNullException.ThrowIfNull(move);
        _make = make;
        _move = move;
        _pool = new ViewPool<BarLook>(2, MakeView, DressView);
        AsRectangles = new Rectangles(this);
    }

    public int Count => _count;

    /// <summary>Bars that exist as scene objects now, kept or shown.</summary>
    public int MadeCount
    {
        get
        {
            var made = 0;
            for (var i = 0; i < _count; i++)
            {
                made += _entries[i].Bar is null ? 0 : 1;
            }
            return made;
        }
    }

    /// <summary>Bars made for the view so far, shown or parked: any one row may come to hold them all.</summary>
    public int ViewsMade => _pool.Made(White) + _pool.Made(Sharp);

    /// <summary>The bar at this place in the list if it is a scene object now (kept, or made for the view), else null.</summary>
    public RectTransform? this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return _entries[index].Bar;
        }
    }

    /// <summary>
    /// The list as bar rectangles, for those that hold on to a bar: reading one keeps it (see <see cref="Keep"/>),
    /// since a bar handed out must not be parked and moved under its holder's hands.
    /// </summary>
    public IReadOnlyList<RectTransform> AsRectangles { get; }

    /// <summary>The bar at this place in the list as a scene object, made now if it is not one; it stays from then on.</summary>
    public RectTransform Keep(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return Realise(index, keep: true)
            ?? throw new InvalidOperationException("The bar's template or row is gone.");
    }

    /// <summary>Makes room for this many more bars at once, so a long song's list never regrows.</summary>
    public void Reserve(int more)
    {
        if (more <= 0)
        {
            return;
        }
        if (_entries.Length < _count + more)
        {
            Array.Resize(ref _entries, _count + more);
        }
        _spans.Reserve(_spans.Count + more);
    }

    /// <summary>Appends a bar that already exists, such as one just recorded.</summary>
    public void Add(RectTransform bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        Append(new Entry { Bar = bar, Kept = true });
    }

    /// <summary>Appends a bar that is made when it is first needed.</summary>
    public void Add(in BarPlacement placement) => Add(placement, deferLong: false);

    /// <summary>
    /// As <see cref="Add(in BarPlacement)"/>, but a bar too long to be made lazily is only noted, and made
    /// by <see cref="MakeDeferred"/>: a load that may still join its bars makes none it would throw away.
    /// </summary>
    public void AddDeferred(in BarPlacement placement) => Add(placement, deferLong: true);

    /// <summary>Makes the long bars <see cref="AddDeferred"/> noted.</summary>
    public void MakeDeferred()
    {
        foreach (var index in _deferred)
        {
            Realise(index, keep: true);
        }
        _deferred.Clear();
    }

    // Called for every note of a song as it loads, too soon for tiered compilation to have optimised it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Add(in BarPlacement placement, bool deferLong)
    {
        var index = Append(new Entry { Placement = placement });
        if (placement.Width > LongestLazyBar)
        {
            if (deferLong)
            {
                _deferred.Add(index);
            }
            else
            {
                Realise(index, keep: true);
            }
            return;
        }
        _spans.Add(index, placement.X, placement.End, placement.Sharp ? Sharp : White);
        if (placement.Width > _widest)
        {
            _widest = placement.Width;
        }
        _shownLeft = float.NaN;
    }

    /// <summary>
    /// Makes sure every bar that overlaps [left, right] exists and is drawn, and parks the bars made
    /// for the view that no longer overlap it. Costs nothing when the range has not moved.
    /// </summary>
    public void ShowRange(float left, float right)
    {
        if (left == _shownLeft && right == _shownRight)
        {
            return;
        }
        _shownLeft = left;
        _shownRight = right;

        for (var k = _shown.Count - 1; k >= 0; k--)
        {
            var i = _shown[k];
            ref var entry = ref _entries[i];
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

        _meeting.Clear();
        _spans.Meeting(left, right, _meeting);
        for (var k = 0; k < _meeting.Count; k++)
        {
            var i = _meeting[k];
            if (_entries[i].Bar is null && Realise(i, keep: false) is not null)
            {
                _shown.Add(i);
            }
        }
    }

    /// <summary>
    /// Parks spare bars of each kind until there are as many as the shown range, as wide as now, can ever meet
    /// at once anywhere in the song, so that the view moving across it never makes a bar. For a load, not a frame.
    /// </summary>
    public void ParkSpares()
    {
        var width = _shownRight - _shownLeft;
        if (float.IsNaN(width))
        {
            return;
        }
        var most = 0;
        for (var family = White; family <= Sharp; family++)
        {
            var need = _spans.MostMeeting(width, family);
            most += need;
            _looks.Clear();
            for (var k = 0; k < _shown.Count; k++)
            {
                if (_entries[_shown[k]].Placement is { } p && Family(p) == family)
                {
                    // Each bar in view lends its row and colour, so the spares follow the song's mix of rows.
                    _looks.Add(Look(p));
                }
            }
            var spare = need - _looks.Count;
            if (spare <= _pool.Parked(family))
            {
                continue;
            }
            for (var i = 0; _looks.Count == 0 && i < _count; i++)
            {
                if (_entries[i].Placement is { } p && Family(p) == family)
                {
                    _looks.Add(Look(p));
                }
            }
            _pool.Stock(family, spare, k => _looks[k % _looks.Count]);
        }
        _shown.EnsureCapacity(most);
        _meeting.EnsureCapacity(most);
    }

    /// <summary>Appends where each bar of the list goes, in list order; bars added as scene objects have none and are left out.</summary>
    public void CopyPlacements(List<BarPlacement> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Placement is { } p)
            {
                into.Add(p);
            }
        }
    }

    /// <summary>
    /// Empties the list: every kept bar is destroyed, in list order; bars made only for the view
    /// are parked for the next song.
    /// </summary>
    public void Clear(Action<SceneObject> destroy)
    {
        ArgumentNullException.ThrowIfNull(destroy);
        for (var i = 0; i < _count; i++)
        {
            ref var entry = ref _entries[i];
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
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _deferred.Clear();
        _spans.Clear();
        _shown.Clear();
        _shownLeft = float.NaN;
    }

    // The pool's families and the spans' kinds: one for each template.
    private const byte White = 0;
    private const byte Sharp = 1;

    private static byte Family(in BarPlacement p) => p.Sharp ? Sharp : White;

    private static BarLook Look(in BarPlacement p) => new(p.Row, p.Sharp, p.Color);

    private RectTransform? MakeView(int family, BarLook look) => _make(new BarPlacement(look.Row, look.Sharp, 0f, 0f, look.Color));

    private void DressView(RectTransform bar, BarLook look) => _move(bar, new BarPlacement(look.Row, look.Sharp, 0f, 0f, look.Color));

    private int Append(Entry entry)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, Math.Max(16, _entries.Length * 2));
        }
        _entries[_count] = entry;
        return _count++;
    }

    private RectTransform? Realise(int index, bool keep)
    {
        ref var entry = ref _entries[index];
        if (entry.Bar is not null)
        {
            entry.Kept |= keep;
            return entry.Bar;
        }
        var p = entry.Placement!.Value;
        _pool.MeshWidthUnits = _widest;
        var bar = _pool.Take(Family(p), Look(p));
        if (bar is null)
        {
            return null;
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
        var p = entry.Placement!.Value;
        _pool.Park(bar, Family(p), Look(p));
    }

    private void RemoveShownAt(int k)
    {
        _shown[k] = _shown[^1];
        _shown.RemoveAt(_shown.Count - 1);
    }

    private struct Entry
    {
        public RectTransform? Bar;
        public BarPlacement? Placement;
        public bool Kept;
    }

    // What tells two parked bars of a kind apart: a bar in another row or colour has to be moved first.
    private readonly record struct BarLook(SceneObject Row, bool Sharp, Color Color);

    private sealed class Rectangles(RollBars bars) : IReadOnlyList<RectTransform>
    {
        public int Count => bars._count;

        public RectTransform this[int index] => bars.Keep(index);

        public IEnumerator<RectTransform> GetEnumerator()
        {
            for (var i = 0; i < bars._count; i++)
            {
                yield return bars.Keep(i);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
