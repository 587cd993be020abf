using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Ready copies of the grid's two bar templates, kept inactive under a holder of their own (not under the
/// grid, whose children are its bars), with their meshes built so that a bar taken draws without allocating.
/// </summary>
internal sealed class BarReserve : IDisposable
{
    private readonly SceneObject _markedTemplate;
    private readonly SceneObject _plainTemplate;
    private readonly Stack<SceneObject> _marked;
    private readonly Stack<SceneObject> _plain;
    private readonly int _markedTarget;
    private readonly int _plainTarget;
    private readonly SceneObject _holder;

    public BarReserve(SceneObject markedTemplate, SceneObject plainTemplate, int markedTarget, int plainTarget)
    {
        ArgumentNullException.ThrowIfNull(markedTemplate);
        ArgumentNullException.ThrowIfNull(plainTemplate);
        _markedTemplate = markedTemplate;
        _plainTemplate = plainTemplate;
        _markedTarget = markedTarget;
        _plainTarget = plainTarget;
        _marked = new Stack<SceneObject>(markedTarget);
        _plain = new Stack<SceneObject>(plainTarget);
        _holder = new SceneObject("Beat bar reserve", new RectTransform(), null);
        _holder.SetActive(false);
    }

    public int MarkedCount => _marked.Count;

    public int PlainCount => _plain.Count;

    /// <summary>
    /// Tops both kinds up towards their targets, at most <paramref name="most"/> copies in this call, so that
    /// a large reserve is made over several frames; a frame that copies allocates, so call it only while the roll is still.
    /// </summary>
    public void Refill(int most = int.MaxValue)
    {
        most -= Fill(_marked, _markedTemplate, _markedTarget, most);
        Fill(_plain, _plainTemplate, _plainTarget, most);
    }

    /// <summary>True when both kinds are at their targets.</summary>
    public bool Full => _marked.Count >= _markedTarget && _plain.Count >= _plainTarget;

    /// <summary>A ready bar of the kind, moved to the end of <paramref name="parent"/> and shown; null when none is left.</summary>
    public SceneObject? Take(bool marked, Transform parent)
    {
        var stack = marked ? _marked : _plain;
        while (stack.TryPop(out var bar))
        {
            if (bar.IsDestroyed)
            {
                continue;
            }
            bar.transform.SetParent(parent, false);
            bar.SetActive(true);
            return bar;
        }
        return null;
    }

    /// <summary>Keeps a bar cut from the grid for later; false when the reserve of its kind is full and the bar should go.</summary>
    public bool Park(SceneObject bar, bool marked)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var stack = marked ? _marked : _plain;
        if (stack.Count >= (marked ? _markedTarget : _plainTarget) || _holder.IsDestroyed)
        {
            return false;
        }
        bar.SetActive(false);
        bar.transform.SetParent(_holder.transform, false);
        stack.Push(bar);
        return true;
    }

    public void Dispose()
    {
        if (!_holder.IsDestroyed)
        {
            EngineObject.Destroy(_holder);
        }
    }

    private int Fill(Stack<SceneObject> stack, SceneObject template, int target, int most)
    {
        if (stack.Count >= target || _holder.IsDestroyed || template.IsDestroyed)
        {
            return 0;
        }
        var made = 0;
        while (stack.Count < target && made < most)
        {
            made++;
            var bar = EngineObject.Instantiate(template, _holder.transform);
            bar.SetActive(false);
            foreach (var graphic in bar.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                graphic.PrepareMesh();
            }
            stack.Push(bar);
        }
        return made;
    }
}
