using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.UI;

/// <summary>
/// Draws a copy of the graphic behind it, moved by <see cref="effectDistance"/> and tinted with
/// <see cref="effectColor"/>. Subclasses reuse <see cref="ApplyShadow"/> for richer shadows.
/// </summary>
public class Shadow : BaseMeshEffect
{
    private readonly List<UIVertex> _stream = [];

    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(1f, -1f);
    public bool useGraphicAlpha = true;

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!isActiveAndEnabled)
        {
            return;
        }
        vh.GetUIVertexStream(_stream);
        ApplyShadow(_stream, effectColor.ToColor32(), 0, _stream.Count, effectDistance.X, effectDistance.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(_stream);
    }

    /// <summary>
    /// For each vertex k in [start, end): appends an unchanged copy of it, then moves it by (x, y) and
    /// gives it the colour (alpha scaled by its own alpha when <see cref="useGraphicAlpha"/> is on).
    /// The range becomes shadow in place; its former vertices follow the list's previous end.
    /// </summary>
    protected void ApplyShadow(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(verts);
        for (var k = start; k < end; k++)
        {
            var v = verts[k];
            verts.Add(v);
            var shadowColor = color;
            if (useGraphicAlpha)
            {
                shadowColor.a = (byte)(color.a * v.color.a / 255);
            }
            v.position += new Vector3(x, y, 0f);
            v.color = shadowColor;
            verts[k] = v;
        }
    }
}
