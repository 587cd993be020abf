using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;

/// <summary>
/// A shape between two curves across its rectangle: hills, a sky, the pages of an open book. Each edge
/// is a cubic curve of height over the width, given as fractions of the rectangle's height from its
/// bottom (start, two control values, end); the colour may change from the top edge to the bottom one.
/// </summary>
public sealed class CurvedBand : Graphic
{
    private const int Segments = 48;

    public Vector4 top = new(1f, 1f, 1f, 1f);
    public Vector4 bottom = Vector4.Zero;

    /// <summary>Colour at the bottom edge; the graphic's colour is the top edge's.</summary>
    public Color? bottomColor;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var topColor = color.ToColor32();
        var lowColor = (bottomColor ?? color).ToColor32();
        var start = vh.currentVertCount;
        for (var i = 0; i <= Segments; i++)
        {
            var t = i / (float)Segments;
            var x = r.xMin + (r.width * t);
            vh.AddVert(new Vector3(x, r.yMin + (r.height * Cubic(top, t)), 0f), topColor, new Vector2(t, 1f));
            vh.AddVert(new Vector3(x, r.yMin + (r.height * Cubic(bottom, t)), 0f), lowColor, new Vector2(t, 0f));
        }
        for (var i = 0; i < Segments; i++)
        {
            var a = start + (i * 2);
            vh.AddTriangle(a, a + 2, a + 1);
            vh.AddTriangle(a + 1, a + 2, a + 3);
        }
    }

    private static float Cubic(Vector4 c, float t)
    {
        var u = 1f - t;
        return (u * u * u * c.X) + (3f * u * u * t * c.Y) + (3f * u * t * t * c.Z) + (t * t * t * c.W);
    }
}
