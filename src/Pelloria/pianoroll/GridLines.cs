using System.Collections;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// The beat grid behind the roll's notes: one bar per second of song time, every fourth one marked.
/// It starts with enough bars to fill the view and grows by one whenever the roll asks.
/// </summary>
public sealed class GridLines : Behaviour
{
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
        bars = [note, note2];
        var plain = note2.GetComponent<Image>() ?? note2.GetComponentInChildren<Image>(includeInactive: true);
        if (plain is not null)
        {
            plain.color = new Color(0f, 0f, 0f, 0f);
        }
    }

    /// <summary>Appends one bar: a marked one at every fourth place, a plain one elsewhere.</summary>
    public void AddBar()
    {
        if (noteCells.Count == 0)
        {
            return;
        }
        var copy = Instantiate(noteCells[bars.Count % 4], transform);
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
            Destroy(bars[i]);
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
