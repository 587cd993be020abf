using System.Collections;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// The beat grid behind the roll's notes: one bar per second of song time, every fourth one marked.
/// It starts with enough bars to fill the view and grows by one whenever the roll asks.
/// </summary>
#pragma warning disable CA1001 // The scene ends a behaviour's life through OnDestroy, which disposes the reserve.
public sealed class GridLines : Behaviour
#pragma warning restore CA1001
{
    // Copies made ahead, so that growing the grid during a recording or a song takes a ready bar instead
    // of copying one in that frame: ten minutes of song, one bar a second (some 2.4 MB). They are made when
    // the grid starts and topped up at each reset (a song loaded, a recording begun), never in a frame of
    // their own; a reset parks the grown bars back, so a top-up seldom has anything to make.
    private const int SparePlainBars = 450;
    private const int SpareMarkedBars = 150;
    private const int Marked = 0;
    private const int Plain = 1;

    // Room for the bars of some ten minutes, so that the list does not grow while the roll runs.
    private const int BarCapacity = 640;

    public Scroll? scrollScript;

    /// <summary>The number of bars that fill the view, worked out once at start.</summary>
    public int startingBars;

    [NotCopied]
    private SceneObject? note;

    [NotCopied]
    private SceneObject? note2;

    [NotCopied]
    private List<SceneObject> noteCells = [];

    [NotCopied]
    private List<SceneObject> bars = [];

    // Ready bars wait under a holder of their own, not under the grid, whose children are its bars.
    [NotCopied]
    private ViewPool<int>? _reserve;

    /// <summary>Every bar on the grid in order, the two templates first.</summary>
    public IReadOnlyList<SceneObject> Bars => bars;

    /// <summary>Copies made ahead, waiting to be taken when the grid grows.</summary>
    internal int ReadyBars => _reserve is null ? 0 : _reserve.Parked(Marked) + _reserve.Parked(Plain);

    protected override void Start()
    {
        StartCoroutine(GetWidth());
        if (transform.childCount < 2)
        {
            return;
        }
        note = transform.GetChild(0).sceneObject;
        note2 = transform.GetChild(1).sceneObject;
        noteCells = [note, note2, note2, note2];
        bars = new List<SceneObject>(BarCapacity) { note, note2 };
        transform.EnsureChildCapacity(BarCapacity);
        var plain = note2.GetComponent<Image>() ?? note2.GetComponentInChildren<Image>(includeInactive: true);
        if (plain is not null)
        {
            plain.color = new Color(0f, 0f, 0f, 0f);
        }
        _reserve = new ViewPool<int>(2, MakeBar, holderName: "Beat bar reserve");
        TopUpReserve();
    }

    protected override void OnDestroy() => _reserve?.Destroy();

    /// <summary>Appends one bar: a marked one at every fourth place, a plain one elsewhere.</summary>
    public void AddBar()
    {
        if (noteCells.Count == 0)
        {
            return;
        }
        var family = bars.Count % 4 == 0 ? Marked : Plain;
        var copy = _reserve?.Take(family, 0, transform)?.sceneObject ?? Instantiate(noteCells[bars.Count % 4], transform);
        bars.Add(copy);
    }

    /// <summary>
    /// Adds bars, at most <paramref name="most"/> of them and only ready ones from the reserve, towards a
    /// grid this many roll units wide, so that a song browsed by hand shows its beats as playing it would.
    /// Past the reserve the grid waits for the marker: a frame never copies bars for a view passing by.
    /// </summary>
    public void GrowTowards(float widthUnits, int most)
    {
        var barWidth = scrollScript?.timeMarkerSpeed ?? 192f;
        if (noteCells.Count == 0 || _reserve is null || !(barWidth > 0f) || !(widthUnits > 0f))
        {
            return;
        }
        var wanted = (int)Math.Min(int.MaxValue / 2, MathF.Ceiling(widthUnits / barWidth));
        for (var i = 0; i < most && bars.Count < wanted && _reserve.Parked(bars.Count % 4 == 0 ? Marked : Plain) > 0; i++)
        {
            AddBar();
        }
    }

    /// <summary>Cuts the grid back to its first 11 bars after a reset, when it holds more than it started with.</summary>
    public void ResetBars()
    {
        if (bars.Count <= startingBars)
        {
            return;
        }
        for (var i = bars.Count - 1; i >= 11; i--)
        {
            var marked = i % 4 == 0;
            if (_reserve is null || !_reserve.Park((RectTransform)bars[i].transform, marked ? Marked : Plain, 0, marked ? SpareMarkedBars : SparePlainBars))
            {
                Destroy(bars[i]);
            }
            bars.RemoveAt(i);
        }
        TopUpReserve();
    }

    private void TopUpReserve()
    {
        _reserve?.Stock(Marked, SpareMarkedBars, _ => 0);
        _reserve?.Stock(Plain, SparePlainBars, _ => 0);
    }

    // A ready bar is made under the reserve's holder; taken, it moves to the end of the grid.
    private RectTransform? MakeBar(int family, int look)
    {
        var template = family == Marked ? note : note2;
        if (template is null || template.IsDestroyed)
        {
            return null;
        }
        return (RectTransform)Instantiate(template, _reserve?.Holder ?? transform).transform;
    }

    private void StartingBars(int input)
    {
        if (input > 0)
        {
            startingBars = input;
        }
        for (var i = 0; i < startingBars - 2; i++)
        {
            AddBar();
        }
    }

    // The viewport may have no width in the first frames; read it again each frame until it has one.
    private IEnumerator GetWidth()
    {
        float width;
        do
        {
            var viewport = transform.parent?.parent as RectTransform;
            width = viewport?.Size.X ?? 0f;
            yield return null;
        }
        while (width == 0f);
        var speed = scrollScript?.timeMarkerSpeed ?? 192f;
        StartingBars((int)MathF.Floor(width / speed) + 1);
    }
}
