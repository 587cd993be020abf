/*
 * Checks Scene.ScrollTarget, which turns a line's position below the top into a normalized scroll
 * position, where 1 is the top and 0 the bottom, and hands back the unrounded step count.
 */
namespace Pelloria.Tests.Story;

/// <summary>Where the view scrolls for a marked line: whole steps of 0.8 viewport heights.</summary>
public sealed class ScrollTargetTests
{
    /// <summary>
    /// With a viewport of 500 a step is 400, so -450 is 1.125 steps and counts as one. Content of
    /// 2000 is five steps, four of them scrollable: 1 - 1/4 = 0.75. At -900 in 1000, 1 - 2/1.5 is
    /// below zero and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(-450f, 2000f, 0.75f)]
    [InlineData(-100f, 2000f, 1f)]
    [InlineData(-1700f, 2000f, 0f)]
    [InlineData(-450f, 1000f, 1f / 3f)]
    [InlineData(-900f, 1000f, 0f)]
    public void A_line_is_scrolled_to_by_whole_steps_of_the_viewport(float lineY, float contentHeight, float expected)
    {
        var target = Pelloria.Story.Scene.ScrollTarget(lineY, 500f, contentHeight, 0.25f, out var steps);
        Assert.Equal(expected, target.Y, 4);
        Assert.Equal(0.25f, target.X);
        Assert.Equal(lineY / 400f, steps, 4);
    }

    /// <summary>
    /// These rows make a step of zero, scrollable room of exactly zero (400/400 - 1) and negative
    /// room.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f)]
    [InlineData(500f, 400f)]
    [InlineData(500f, 300f)]
    public void Without_room_to_scroll_the_view_stays_at_the_top(float viewportHeight, float contentHeight)
    {
        var target = Pelloria.Story.Scene.ScrollTarget(-450f, viewportHeight, contentHeight, 0f, out var steps);
        Assert.Equal(1f, target.Y);
        Assert.True(float.IsFinite(steps));
    }
}
