using System.Numerics;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.UI;

/// <summary>
/// Builds the outline of a rectangle, optionally with rounded corners and cut at a vertical line, as a
/// convex polygon (counter-clockwise), and fills it as a fan. Used only when a mesh is rebuilt.
/// </summary>
internal static class ConvexShape
{
    public static void RoundedRect(List<Vector2> points, Rect r, float radius)
    {
        points.Clear();
        // A rectangle squeezed to a negative size (a layout mid-change) draws as a plain quad.
        radius = Math.Clamp(radius, 0f, Math.Max(0f, Math.Min(r.width, r.height) * 0.5f));
        if (radius <= 0.01f)
        {
            points.Add(new Vector2(r.xMin, r.yMin));
            points.Add(new Vector2(r.xMax, r.yMin));
            points.Add(new Vector2(r.xMax, r.yMax));
            points.Add(new Vector2(r.xMin, r.yMax));
            return;
        }
        // About one segment per two units of radius keeps the arc's error well under a pixel.
        var segments = Math.Clamp((int)MathF.Ceiling(radius / 2f), 3, 48);
        Arc(points, new Vector2(r.xMax - radius, r.yMin + radius), radius, -MathF.PI / 2f, segments);
        Arc(points, new Vector2(r.xMax - radius, r.yMax - radius), radius, 0f, segments);
        Arc(points, new Vector2(r.xMin + radius, r.yMax - radius), radius, MathF.PI / 2f, segments);
        Arc(points, new Vector2(r.xMin + radius, r.yMin + radius), radius, MathF.PI, segments);
    }

    /// <summary>Keeps the part of the polygon left of x (the polygon stays convex).</summary>
    public static void ClipRight(List<Vector2> points, List<Vector2> scratch, float x)
    {
        scratch.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var aIn = a.X <= x;
            var bIn = b.X <= x;
            if (aIn)
            {
                scratch.Add(a);
            }
            if (aIn != bIn)
            {
                var t = (x - a.X) / (b.X - a.X);
                scratch.Add(new Vector2(x, a.Y + ((b.Y - a.Y) * t)));
            }
        }
        points.Clear();
        points.AddRange(scratch);
    }

    /// <summary>Fills the polygon; texture coordinates map the bounds onto the uv rectangle.</summary>
    public static void Fill(VertexHelper vh, List<Vector2> points, Rect bounds, Rect uv, Color32 color)
    {
        if (points.Count < 3)
        {
            return;
        }
        var start = vh.currentVertCount;
        for (var i = 0; i < points.Count; i++)
        {
            vh.AddVert(new Vector3(points[i], 0f), color, UvOf(points[i], bounds, uv));
        }
        // In a strip from the top down, each triangle spans a slice of the shape's height: a renderer that
        // draws on the processor walks each triangle's bounding box, which for a fan from one corner is
        // most of the shape every time, dozens of times over for a large rounded card.
        var n = points.Count;
        var top = 0;
        for (var i = 1; i < n; i++)
        {
            if (points[i].Y < points[top].Y)
            {
                top = i;
            }
        }
        var a = (top + 1) % n;
        var b = (top + n - 1) % n;
        vh.AddTriangle(start + top, start + a, start + b);
        for (var left = n - 3; left > 0; left--)
        {
            var nextA = (a + 1) % n;
            var nextB = (b + n - 1) % n;
            if (points[nextA].Y <= points[nextB].Y)
            {
                vh.AddTriangle(start + a, start + nextA, start + b);
                a = nextA;
            }
            else
            {
                vh.AddTriangle(start + a, start + nextB, start + b);
                b = nextB;
            }
        }
    }

    /// <summary>A band outside the polygon, from the colour at the edge to transparent at the given width.</summary>
    public static void SoftEdge(VertexHelper vh, List<Vector2> points, Rect bounds, Rect uv, Color32 color, float width)
    {
        var n = points.Count;
        if (n < 3 || width <= 0f)
        {
            return;
        }
        var outer = color;
        outer.a = 0;
        var start = vh.currentVertCount;
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var p = points[i];
            var next = points[(i + 1) % n];
            var normal = OutwardNormal(prev, p) + OutwardNormal(p, next);
            normal = normal.LengthSquared() > 1e-8f ? Vector2.Normalize(normal) : Vector2.Zero;
            vh.AddVert(new Vector3(p, 0f), color, UvOf(p, bounds, uv));
            vh.AddVert(new Vector3(p + (normal * width), 0f), outer, UvOf(p, bounds, uv));
        }
        for (var i = 0; i < n; i++)
        {
            var a = start + (i * 2);
            var b = start + (((i + 1) % n) * 2);
            vh.AddTriangle(a, a + 1, b + 1);
            vh.AddTriangle(b + 1, b, a);
        }
    }

    private static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-10f)
        {
            return Vector2.Zero;
        }
        // Counter-clockwise outline: the outside is on the right of each edge.
        return Vector2.Normalize(new Vector2(d.Y, -d.X));
    }

    private static void Arc(List<Vector2> points, Vector2 center, float radius, float from, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var angle = from + (MathF.PI / 2f * i / segments);
            points.Add(center + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius));
        }
    }

    private static Vector2 UvOf(Vector2 p, Rect bounds, Rect uv)
    {
        var u = bounds.width > 0 ? (p.X - bounds.xMin) / bounds.width : 0f;
        var v = bounds.height > 0 ? (p.Y - bounds.yMin) / bounds.height : 0f;
        // uv counts up from the image's bottom; texture rows count down from its top.
        return new Vector2(uv.xMin + (u * uv.width), 1f - (uv.yMin + (v * uv.height)));
    }
}
