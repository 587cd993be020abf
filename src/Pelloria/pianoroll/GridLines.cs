using System.Collections;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

/// <summary>
/// The beat grid behind the roll's notes: one bar per second of song time, every fourth one marked.
/// It starts with enough bars to fill the view and grows by one whenever the roll asks.
/// </summary>
#pragma warning disable CA1001 // The scene ends a behaviour's life through OnDestroy, which disposes the reserve.
public sealed class GridLines : Behaviour
#pragma warning restore CA1001
{
    // Copies made ahead while the roll stands still, so that growing the grid during a recording or a
    // song takes a ready bar instead of copying one in that frame: ten minutes of song, one bar a second
    // (some 3 MB). They are made a few each frame, so that filling the reserve never stalls a frame.
    private const int SparePlainBars = 450;
    private const int SpareMarkedBars = 150;
    private const int SparesPerFrame = 40;

    // Seconds without a bar taken before the roll counts as still: a song being played adds one a second.
    private const float StillSeconds = 3f;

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

    [NotCopied]
    private BarReserve? reserve;

    [NotCopied]
    private float lastTakenTime = float.NegativeInfinity;

    /// <summary>Every bar on the grid in order, the two templates first.</summary>
    public IReadOnlyList<SceneObject> Bars => bars;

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
        GetComponent<LayoutGroup>()?.EnsureChildCapacity(BarCapacity);
        var plain = note2.GetComponent<Image>() ?? note2.GetComponentInChildren<Image>(includeInactive: true);
        if (plain is not null)
        {
            plain.color = new Color(0f, 0f, 0f, 0f);
        }
        reserve = new BarReserve(note, note2, SpareMarkedBars, SparePlainBars);
    }

    protected override void Update()
    {
        // Only while the roll stands still: a recording or a song adds its bars from the reserve.
        if (reserve is not null && Time.time - lastTakenTime >= StillSeconds &&
            scrollScript is not { isRecording: true } && scrollScript is not { IsPlaying: true } &&
            (scrollScript?.MarkerStillSeconds ?? float.PositiveInfinity) >= StillSeconds)
        {
            reserve.Refill(SparesPerFrame);
        }
    }

    protected override void OnDestroy() => reserve?.Dispose();

    /// <summary>Appends one bar: a marked one at every fourth place, a plain one elsewhere.</summary>
    public void AddBar()
    {
        if (noteCells.Count == 0)
        {
            return;
        }
        var marked = bars.Count % 4 == 0;
        var copy = reserve?.Take(marked, transform);
        if (copy is null)
        {
            copy = Instantiate(noteCells[bars.Count % 4], transform);
        }
        else
        {
            lastTakenTime = Time.time;
        }
        bars.Add(copy);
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
            if (reserve is null || !reserve.Park(bars[i], i % 4 == 0))
            {
                Destroy(bars[i]);
            }
            bars.RemoveAt(i);
        }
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
