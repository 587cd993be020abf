/*
 * Checks RectTransformUtility against rectangles placed on a UiHost canvas: whether a screen point
 * lies inside, and which local point it maps to.
 */
using System.Numerics;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class RectTransformUtilityTests
{
    /// <summary>
    /// The box spans x 100 to 300 and y 100 to 200, so 99 falls just outside the left edge, and 199
    /// and 201 lie on either side of the y edge at 200.
    /// </summary>
    [Theory]
    [InlineData(150f, 120f, true)]
    [InlineData(99f, 120f, false)]
    [InlineData(150f, 199f, true)]
    [InlineData(150f, 201f, false)]
    public void Screen_points_inside_the_placed_rectangle_are_contained(float x, float y, bool inside)
    {
        RectTransform rect = null!;
        using var ui = UiHost.Build(canvas => rect = UiHost.Place(canvas, "Box", 100, 100, 200, 100));

        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(x, y)));
    }

    [Fact]
    public void A_screen_point_maps_into_local_units_through_scale_and_pivot()
    {
        RectTransform rect = null!;
        using var ui = UiHost.Build(canvas =>
        {
            rect = UiHost.Place(canvas, "Box", 100, 100, 200, 100);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.localScale = new Vector3(2f, 2f, 1f);
        });

        // The pivot moves to the anchored position, (100, 100) on the screen; two pixels per local unit.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(260f, 110f), out var local));

        // The offset from the pivot is halved by the scale: (260 - 100) / 2 = 80 and (110 - 100) /
        // 2 = 5.
        Assert.Equal(new Vector2(80f, 5f), local);
    }
}
