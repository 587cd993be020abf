/*
 * Checks the geometry that places the phone in a desktop window: Fit makes a layout for a window
 * size, and ToWindow and ToScreen convert points between the two. The sizes include small and
 * upright windows.
 */
using System.Numerics;

namespace Pelloria.Desktop.Tests;

public sealed class PhoneLayoutTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(480, 270)]
    [InlineData(1000, 2000)]
    public void ThePhoneWithItsBezelFitsCentredInTheWindow(int width, int height)
    {
        // The bezel lies outside the screen's own coordinates, hence the negative corner.
        var layout = PhoneLayout.Fit(width, height);

        var topLeft = layout.ToWindow(new Vector2(-PhoneLayout.Bezel, -PhoneLayout.Bezel));
        var bottomRight = layout.ToWindow(new Vector2(PhoneLayout.ScreenWidth + PhoneLayout.Bezel, PhoneLayout.ScreenHeight + PhoneLayout.Bezel));
        Assert.True(topLeft.X >= 0 && topLeft.Y >= 0, $"top-left {topLeft}");
        Assert.True(bottomRight.X <= width && bottomRight.Y <= height, $"bottom-right {bottomRight}");
        // Equal margins on opposite sides, to two decimals, mean the phone is centred.
        Assert.Equal(width - bottomRight.X, topLeft.X, 2);
        Assert.Equal(height - bottomRight.Y, topLeft.Y, 2);
    }

    [Fact]
    public void WindowAndScreenCoordinatesRoundTrip()
    {
        var layout = PhoneLayout.Fit(1280, 720);
        var screen = new Vector2(1234, 567);

        var back = layout.ToScreen(layout.ToWindow(screen));

        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
    }

    /// <summary>
    /// Touching edges are allowed.
    /// </summary>
    [Fact]
    public void TheNotchLiesInsideTheUnsafeStrip() => Assert.True(PhoneLayout.Notch.xMax <= PhoneLayout.SafeArea.xMin);
}
