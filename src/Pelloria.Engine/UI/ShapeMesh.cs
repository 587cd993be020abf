/*
 * Appends coloured vertices and triangles to a caller's VertexHelper, so several shapes can share
 * one mesh. Each method reads the vertex count before adding anything, because its triangle
 * indices are offset from that base. Nothing is cleared here, and texture coordinates are all
 * zero.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.UI;

/// <summary>Flat-coloured shape pieces for icons drawn as meshes: bars, discs, triangles, boxes.</summary>
public static class ShapeMesh
{
    /// <summary>A bar from a to b, <paramref name="half"/> wide on each side.</summary>
    public static void Segment(VertexHelper vh, Color32 col, Vector2 a, Vector2 b, float half)
    {
        ArgumentNullException.ThrowIfNull(vh);
        // The ends must differ: normalizing a zero vector gives NaN corners.
        var d = Vector2.Normalize(b - a);
        // Perpendicular to the bar: from (0,0) to (10,0) with half 2, n is (0,2), so the corners
        // lie at y −2 and 2.
        var n = new Vector2(-d.Y, d.X) * half;
        var i = vh.currentVertCount;
        vh.AddVert(new Vector3(a - n, 0f), col, Vector2.Zero);
        vh.AddVert(new Vector3(a + n, 0f), col, Vector2.Zero);
        vh.AddVert(new Vector3(b + n, 0f), col, Vector2.Zero);
        vh.AddVert(new Vector3(b - n, 0f), col, Vector2.Zero);
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    public static void Disc(VertexHelper vh, Color32 col, Vector2 centre, float radius, int segments)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var first = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0f), col, Vector2.Zero);
        // Runs to segments inclusive, so the last rim vertex repeats the first one's place and
        // closes the disc without wrapping indices; segments must be positive.
        for (var k = 0; k <= segments; k++)
        {
            var angle = k * MathF.Tau / segments;
            vh.AddVert(new Vector3(centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius), 0f), col, Vector2.Zero);
            if (k > 0)
            {
                // Rim vertex k sits at first + 1 + k, after the centre, so this joins rim vertices
                // k − 1 and k.
                vh.AddTriangle(first, first + k, first + k + 1);
            }
        }
    }

    public static void Triangle(VertexHelper vh, Color32 col, Vector2 a, Vector2 b, Vector2 c)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var i = vh.currentVertCount;
        vh.AddVert(new Vector3(a, 0f), col, Vector2.Zero);
        vh.AddVert(new Vector3(b, 0f), col, Vector2.Zero);
        vh.AddVert(new Vector3(c, 0f), col, Vector2.Zero);
        vh.AddTriangle(i, i + 1, i + 2);
    }

    public static void Quad(VertexHelper vh, Color32 col, Vector2 min, Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var i = vh.currentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0f), col, Vector2.Zero);
        vh.AddVert(new Vector3(min.X, max.Y, 0f), col, Vector2.Zero);
        vh.AddVert(new Vector3(max.X, max.Y, 0f), col, Vector2.Zero);
        vh.AddVert(new Vector3(max.X, min.Y, 0f), col, Vector2.Zero);
        // Both triangles share the min–max diagonal.
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }
}
