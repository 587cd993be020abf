/*
 * Checks the arithmetic that turns anchors, pivot, anchored position and size delta into a
 * rectangle. The tests need no host or canvas: ParentAndChild links two bare RectTransforms
 * through SceneObjects, and sizes and corners are read directly after the properties are set, with
 * no layout step. The parent's pivot is its lower-left corner, so world corners can be read as
 * parent units.
 */
using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class RectangleModelTests
{
    // Parent 1000 × 500 with its lower-left corner at the origin; expected child corners in parent units.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 990f, 490f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 200f, 100f, 410f, 220f, 610f, 320f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 30f, -40f, 100f, 50f, 30f, 410f, 130f, 460f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 40f, 60f, 955f, 5f, 995f, 65f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 80f, 0f, 0f, 1000f, 80f)]
    public void Anchors_pivot_and_size_delta_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float deltaX, float deltaY, float left, float bottom, float right, float top)
    {
        // The size is the anchor span times the parent's size plus the size delta, and the pivot
        // lies at the anchor reference point plus the anchored position. In the first case the
        // width is 1000 - 20 = 980 around x 500, giving 10 to 990. In the second, the pivot is at
        // 500 + 10 and the width is 200, giving 410 to 610.
        var (_, child) = ParentAndChild();
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(deltaX, deltaY);

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, so these two fix the whole
        // unrotated rectangle.
        AssertClose(new Vector2(left, bottom), corners[0]);
        AssertClose(new Vector2(right, top), corners[2]);
        Assert.Equal(new Vector2(right - left, top - bottom), child.Size);
    }

    [Fact]
    public void Stretched_rectangle_with_negative_size_delta_is_smaller_than_the_parent()
    {
        var (_, child) = ParentAndChild();
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.sizeDelta = new Vector2(-20f, -20f);

        Assert.Equal(new Vector2(980f, 480f), child.Size);
        // The rect is measured from the child's pivot, here left at the centre, so its left edge
        // is -980 / 2.
        Assert.Equal(-490f, child.rect.xMin);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_their_anchors_and_keep_the_size_consistent()
    {
        var (parent, child) = ParentAndChild();
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);

        // The offsets act as margins from the anchored corners: 1000 - 10 - 30 = 960 and 500 - 20
        // - 40 = 440.
        Assert.Equal(new Vector2(960f, 440f), child.Size);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        AssertClose(new Vector2(10f, 20f), corners[0]);
        AssertClose(new Vector2(970f, 460f), corners[2]);

        parent.sizeDelta = new Vector2(500f, 300f);
        // The margins are kept when the parent shrinks: 500 - 40 = 460 and 300 - 60 = 240.
        Assert.Equal(new Vector2(460f, 240f), child.Size);
    }

    [Fact]
    public void Changing_the_parent_size_resizes_stretched_children_but_not_point_anchored_ones()
    {
        var (parent, stretched) = ParentAndChild();
        stretched.Stretch();
        var point = new RectTransform();
        _ = new SceneObject("Point", point, parent);
        point.sizeDelta = new Vector2(50f, 50f);

        parent.sizeDelta = new Vector2(200f, 100f);

        Assert.Equal(new Vector2(200f, 100f), stretched.Size);
        Assert.Equal(new Vector2(50f, 50f), point.Size);
        // The untouched anchors are at the parent's centre, which is (100, 50) from its lower-left
        // pivot after the resize.
        Assert.Equal(new Vector3(100f, 50f, 0f), point.localPosition);
    }

    private static (RectTransform Parent, RectTransform Child) ParentAndChild()
    {
        var parent = new RectTransform();
        // Constructing the SceneObject is what attaches the transform and sets its parent, so the
        // object itself can be discarded.
        _ = new SceneObject("Parent", parent, null);
        parent.pivot = Vector2.Zero;
        parent.sizeDelta = new Vector2(1000f, 500f);
        var child = new RectTransform();
        _ = new SceneObject("Child", child, parent);
        return (parent, child);
    }

    private static void AssertClose(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
