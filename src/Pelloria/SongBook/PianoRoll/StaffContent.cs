using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Keeps the roll's scrollable content as large as the beat grid, so the staff is as long as the grid,
/// and at least <see cref="minimumWidth"/> wide: a loaded song's whole length, before the grid has grown to it.
/// </summary>
public sealed class StaffContent : Behaviour
{
    /// <summary>The child whose extent the content matches; the content's first child when unset.</summary>
    public RectTransform? specificChild;

    /// <summary>The least width of the content, in its own units; 0 leaves it to the grid.</summary>
    public float minimumWidth;

    [NotCopied]
    private RectTransform? contentRect;

    protected override void Start()
    {
        if (specificChild is null && transform.childCount > 0)
        {
            specificChild = transform.GetChild(0) as RectTransform;
        }
        contentRect = transform as RectTransform;
        UpdateContentSize();
    }

    protected override void Update() => UpdateContentSize();

    /// <summary>Sizes the content to the child's extent, measured in the content's own space.</summary>
    public void UpdateContentSize()
    {
        if (specificChild is null)
        {
            Log.Warning("Specific child is not assigned.");
            return;
        }
        if (contentRect is null)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        specificChild.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        for (var i = 0; i < 4; i++)
        {
            var local = contentRect.WorldToLocal(corners[i]);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        contentRect.SetSizeWithCurrentAnchors(0, Math.Max(minimumWidth, max.X - min.X));
        contentRect.SetSizeWithCurrentAnchors(1, Math.Max(0f, max.Y - min.Y));
    }
}
