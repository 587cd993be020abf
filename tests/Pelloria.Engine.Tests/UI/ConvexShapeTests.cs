using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class ConvexShapeTests
{
    // A shape is filled exactly once (its triangles add up to its area, so none overlaps another), and a
    // rounded card in triangles whose bounding boxes add up to a few times its own area: a renderer on the
    // processor walks each box, and a fan from one corner of a large card made it walk the card dozens of
    // times. (A shape cut at a line keeps a long straight side the strip cannot slice.)
    [Theory]
    [InlineData(0f, 0f, 1600f, 700f, 40f, float.NaN)]
    [InlineData(10f, 20f, 120f, 60f, 12f, float.NaN)]
    [InlineData(0f, 0f, 300f, 200f, 0f, float.NaN)]
    [InlineData(0f, 0f, 800f, 400f, 60f, 500f)]
    [InlineData(0f, 0f, 800f, 400f, 60f, 30f)]
    public void AShapeIsFilledOnceInTrianglesThatSpanSlicesOfIt(float x, float y, float width, float height, float radius, float clipRightAt)
    {
        var points = new List<Vector2>();
        var bounds = new Rect(x, y, width, height);
        ConvexShape.RoundedRect(points, bounds, radius);
        if (!float.IsNaN(clipRightAt))
        {
            ConvexShape.ClipRight(points, [], clipRightAt);
        }
        var vh = new VertexHelper();
        ConvexShape.Fill(vh, points, bounds, new Rect(0f, 0f, 1f, 1f), new Color32(255, 255, 255, 255));

        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(3 * (points.Count - 2), stream.Count);
        var triangles = 0f;
        var boxes = 0f;
        for (var i = 0; i < stream.Count; i += 3)
        {
            Vector2 a = new(stream[i].position.X, stream[i].position.Y), b = new(stream[i + 1].position.X, stream[i + 1].position.Y), c = new(stream[i + 2].position.X, stream[i + 2].position.Y);
            triangles += MathF.Abs(Cross(b - a, c - a)) * 0.5f;
            boxes += (MathF.Max(a.X, MathF.Max(b.X, c.X)) - MathF.Min(a.X, MathF.Min(b.X, c.X))) * (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - MathF.Min(a.Y, MathF.Min(b.Y, c.Y)));
        }
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            area += Cross(points[i], points[(i + 1) % points.Count]) * 0.5f;
        }
        Assert.Equal(MathF.Abs(area), triangles, MathF.Abs(area) * 1e-4f);
        if (float.IsNaN(clipRightAt))
        {
            Assert.True(boxes <= 3f * MathF.Abs(area), $"the triangles' boxes add up to {boxes / MathF.Abs(area):0.0} times the shape");
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
