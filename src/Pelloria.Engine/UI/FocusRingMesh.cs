using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.UI;

/// <summary>
/// The keyboard focus ring: a thick rounded band round a control, a gap away from its edge, with a
/// thin white edge on both sides so it shows on the cream pages, on coloured buttons and on a dark veil
/// alike. Its corners follow the control's own, so a round button gets a circle, a pill a pill and a
/// card a rounded card. Its mesh lives in the control's local units, sized once, and is refilled in place.
/// </summary>
public sealed class FocusRingMesh
{
    private const int CornerSegments = 12;
    private const int Loop = 4 * (CornerSegments + 1);
    // Four loops: outer edge, band's outer side, band's inner side, inner edge.
    private readonly UIVertex[] _vertices = new UIVertex[4 * Loop];
    private readonly int[] _indices = new int[3 * 6 * Loop];

    /// <summary>Local units between the control's edge and the band.</summary>
    public float gap = 10f;

    /// <summary>Width of the coloured band in local units (10 at 1080p: plain from across the room).</summary>
    public float width = 10f;

    public float edgeWidth = 3f;

    public Color color = new(0.29f, 0.247f, 0.388f, 1f);

    public Color edgeColor = Color.White;

    public FocusRingMesh()
    {
        var k = 0;
        for (var band = 0; band < 3; band++)
        {
            for (var i = 0; i < Loop; i++)
            {
                var a = (band * Loop) + i;
                var b = (band * Loop) + ((i + 1) % Loop);
                var c = a + Loop;
                var d = b + Loop;
                _indices[k++] = a;
                _indices[k++] = b;
                _indices[k++] = d;
                _indices[k++] = a;
                _indices[k++] = d;
                _indices[k++] = c;
            }
        }
    }

    public ReadOnlySpan<UIVertex> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, 3 * 6 * Loop);

    /// <summary>Lays the ring round a rectangle given in local units, whose corners have that radius.</summary>
    public void Fill(Rect around, float cornerRadius)
    {
        var outer = gap + width + edgeWidth;
        Span<float> outsets = [outer, gap + width, gap, gap - edgeWidth];
        Span<Color32> colors = [edgeColor.ToColor32(), color.ToColor32(), color.ToColor32(), edgeColor.ToColor32()];
        for (var loop = 0; loop < 4; loop++)
        {
            var o = outsets[loop];
            var min = new Vector2(around.xMin - o, around.yMin - o);
            var max = new Vector2(around.xMax + o, around.yMax + o);
            // Each loop keeps the same distance from the control's edge, so its corners grow by the outset.
            var radius = Math.Clamp(cornerRadius + o, 0f, Math.Min(max.X - min.X, max.Y - min.Y) * 0.5f);
            var col = colors[loop];
            for (var corner = 0; corner < 4; corner++)
            {
                var centre = corner switch
                {
                    0 => new Vector2(max.X - radius, max.Y - radius),
                    1 => new Vector2(min.X + radius, max.Y - radius),
                    2 => new Vector2(min.X + radius, min.Y + radius),
                    _ => new Vector2(max.X - radius, min.Y + radius),
                };
                for (var s = 0; s <= CornerSegments; s++)
                {
                    var angle = (corner + ((float)s / CornerSegments)) * MathF.PI * 0.5f;
                    var p = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
                    _vertices[(loop * Loop) + (corner * (CornerSegments + 1)) + s] = new UIVertex(new Vector3(p, 0f), col, Vector2.Zero);
                }
            }
        }
    }
}
