using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// Views made for what is on screen, parked (inactive) when the screen leaves them and taken again for the
/// next ones. Views come in families, one template each; a view is taken parked in the same look first,
/// else parked in another look of its family and dressed anew, else made. Views are made ahead by
/// <see cref="Stock"/>, at a moment that is not a frame, with their meshes built as wide as they will be
/// drawn, so that taking, dressing and parking never allocate.
/// </summary>
/// <typeparam name="TLook">What tells two views of a family apart (a row and a colour), or a constant.</typeparam>
public sealed class ViewPool<TLook>
    where TLook : struct, IEquatable<TLook>
{
    private readonly Func<int, TLook, RectTransform?> _make;
    private readonly Action<RectTransform, TLook>? _dress;
    private readonly Family[] _families;
    private readonly SceneObject? _holder;

    /// <param name="families">How many families (templates) there are: 0 to families − 1.</param>
    /// <param name="make">Makes a new view of a family in a look, under the parent it is shown in or under <see cref="Holder"/>.</param>
    /// <param name="dress">Turns a parked view of a family into another look; null when looks never change.</param>
    /// <param name="holderName">When given, parked views wait under a hidden holder of this name rather than where
    /// they were shown, for a parent whose children must be its shown views only.</param>
    public ViewPool(int families, Func<int, TLook, RectTransform?> make, Action<RectTransform, TLook>? dress = null, string? holderName = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(families);
        ArgumentNullException.ThrowIfNull(make);
        _make = make;
        _dress = dress;
        _families = new Family[families];
        for (var i = 0; i < families; i++)
        {
            _families[i] = new Family();
        }
        if (holderName is not null)
        {
            _holder = new SceneObject(holderName, new RectTransform(), null);
            _holder.SetActive(false);
        }
    }

    /// <summary>Where parked views wait when the pool has a holder; a place to make views that start parked.</summary>
    public Transform? Holder => _holder?.transform;

    /// <summary>The width, in local units, views are built at when made, so that any width up to it draws from the same buffers; 0 keeps the template's.</summary>
    public float MeshWidthUnits { get; set; }

    /// <summary>Views of the family waiting to be taken.</summary>
    public int Parked(int family) => _families[family].Count;

    /// <summary>Views of the family made so far, shown or parked.</summary>
    public int Made(int family) => _families[family].Made;

    /// <summary>
    /// Makes parked views of the family until <paramref name="count"/> wait, each in the look given for it
    /// by <paramref name="lookAt"/> (from 0 up); stops early when one cannot be made. For a load, not a frame.
    /// </summary>
    public void Stock(int family, int count, Func<int, TLook> lookAt)
    {
        ArgumentNullException.ThrowIfNull(lookAt);
        var f = _families[family];
        f.Room(count);
        for (var k = 0; f.Count < count; k++)
        {
            var look = lookAt(k);
            if (Make(family, look) is not { } view)
            {
                return;
            }
            view.sceneObject.SetActive(false);
            Put(f, view, look);
        }
    }

    /// <summary>
    /// A view of the family in the look, shown: one parked in that look if there is one, else one parked in
    /// another look and dressed, else a new one; null when none can be made. With <paramref name="parent"/>
    /// the view is moved to the end of it.
    /// </summary>
    public RectTransform? Take(int family, in TLook look, Transform? parent = null)
    {
        var f = _families[family];
        var view = f.TakeLike(look, out var same);
        if (view is null)
        {
            view = Make(family, look);
            if (view is null)
            {
                return null;
            }
        }
        else if (!same)
        {
            _dress?.Invoke(view, look);
        }
        if (parent is not null && !ReferenceEquals(view.parent, parent))
        {
            view.SetParent(parent, false);
        }
        view.sceneObject.SetActive(true);
        return view;
    }

    /// <summary>
    /// Hides a view of the family and keeps it for later; false when <paramref name="most"/> already wait
    /// (or the pool is gone) and the view should be destroyed instead.
    /// </summary>
    public bool Park(RectTransform view, int family, in TLook look, int most = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(view);
        var f = _families[family];
        if (view.sceneObject.IsDestroyed || f.Count >= most || _holder is { IsDestroyed: true })
        {
            return false;
        }
        view.sceneObject.SetActive(false);
        Put(f, view, look);
        return true;
    }

    /// <summary>Destroys the holder and the views waiting under it.</summary>
    public void Destroy()
    {
        if (_holder is { IsDestroyed: false })
        {
            EngineObject.Destroy(_holder);
        }
    }

    private void Put(Family f, RectTransform view, TLook look)
    {
        if (_holder is not null && !ReferenceEquals(view.parent, _holder.transform))
        {
            view.SetParent(_holder.transform, false);
        }
        f.Push(view, look);
    }

    private RectTransform? Make(int family, TLook look)
    {
        if (_holder is { IsDestroyed: true })
        {
            return null;
        }
        var view = _make(family, look);
        if (view is null)
        {
            return null;
        }
        var f = _families[family];
        f.Made++;
        // Room for every view of the family to wait, made with the view rather than when it is parked in a frame.
        f.Room(f.Made);
        // Built now, at the widest, so that neither the first draw nor a later width grows the buffers.
        var width = view.Size.X;
        if (MeshWidthUnits > width)
        {
            view.SetSizeWithCurrentAnchors(0, MeshWidthUnits);
        }
        foreach (var graphic in view.sceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.PrepareMesh();
        }
        if (MeshWidthUnits > width)
        {
            view.SetSizeWithCurrentAnchors(0, width);
        }
        return view;
    }

    // Parked views of one template, with the look each was last dressed in.
    private sealed class Family
    {
        private RectTransform[] _views = new RectTransform[16];
        private TLook[] _looks = new TLook[16];

        public int Count { get; private set; }

        // Views of the family made so far: no more can ever wait, so room for them is room enough.
        public int Made { get; set; }

        public void Room(int count)
        {
            if (_views.Length < count)
            {
                var length = Math.Max(count, _views.Length * 2);
                Array.Resize(ref _views, length);
                Array.Resize(ref _looks, length);
            }
        }

        public void Push(RectTransform view, TLook look)
        {
            Room(Count + 1);
            _views[Count] = view;
            _looks[Count] = look;
            Count++;
        }

        public RectTransform? TakeLike(in TLook look, out bool same)
        {
            // A parked view destroyed with its parent (a scene unloading) is dropped, not handed out.
            for (var k = Count - 1; k >= 0; k--)
            {
                if (_views[k].sceneObject.IsDestroyed)
                {
                    RemoveAt(k);
                }
            }
            same = false;
            if (Count == 0)
            {
                return null;
            }
            var comparer = EqualityComparer<TLook>.Default;
            var found = Count - 1;
            for (var k = Count - 1; k >= 0; k--)
            {
                if (comparer.Equals(_looks[k], look))
                {
                    found = k;
                    same = true;
                    break;
                }
            }
            var view = _views[found];
            RemoveAt(found);
            return view;
        }

        // Order among parked views does not matter: the last takes the freed place.
        private void RemoveAt(int k)
        {
            Count--;
            _views[k] = _views[Count];
            _looks[k] = _looks[Count];
            _views[Count] = null!;
        }
    }
}
