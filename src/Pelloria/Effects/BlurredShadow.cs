using Pelloria.Engine.Rendering;
using Pelloria.Engine.UI;

/// <summary>
/// A soft shadow: many tinted copies of the graphic, each pass spreading them further by whole multiples
/// of the shadow distance. Every pass multiplies the vertices of its range by four (85 times the
/// graphic's own count with the default three passes), so keep passes few on long text.
/// </summary>
[EffectMenu("UI/Effects/Blurred Shadow")]
public sealed class BlurredShadow : Shadow
{
    // Reused between rebuilds: a rebuild happens on a change of the graphic, not every frame.
    private readonly List<UIVertex> _working = [];

    /// <summary>Number of passes.</summary>
    public int blurIterations = 3;

    /// <summary>Pass i (from 1) moves its copies by blurSpread × i times the shadow distance.</summary>
    public float blurSpread = 1f;

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!isActiveAndEnabled)
        {
            return;
        }
        vh.GetUIVertexStream(_working);
        var dx = effectDistance.X;
        var dy = effectDistance.Y;
        var start = 0;
        for (var i = 1; i <= blurIterations; i++)
        {
            var end = _working.Count;
            var s = blurSpread * i;
            var color = effectColor.ToColor32();
            // All four steps work on one range, so each moves what the step before had already moved.
            ApplyShadow(_working, color, start, end, s * dx, s * dy);
            ApplyShadow(_working, color, start, end, -s * dx, s * dy);
            ApplyShadow(_working, color, start, end, s * dx, -s * dy);
            ApplyShadow(_working, color, start, end, -s * dx, -s * dy);
            start = end;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(_working);
    }
}
