/*
 * Checks how long a frame should last, given the display's refresh rate, whether recent frames
 * were drawn, user input and a minimized window. Time is not measured: the tests report frames
 * with made-up lengths, so they run at once and give the same result each time.
 */
namespace Pelloria.Desktop.Tests;

public sealed class FramePacerTests
{
    private const float Refresh = 1f / 60f;

    /// <summary>
    /// Zero, negative, not-a-number and infinite rates fall back to 60, and so do 1 and 100,000,
    /// which are numbers but outside the accepted range.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(144f, 144f)]
    [InlineData(59.94f, 59.94f)]
    [InlineData(0f, 60f)]
    [InlineData(float.NaN, 60f)]
    [InlineData(float.PositiveInfinity, 60f)]
    [InlineData(-60f, 60f)]
    [InlineData(1f, 60f)]
    [InlineData(100_000f, 60f)]
    public void FramesComeAtTheDisplaysRefreshAndAtSixtyWhenItDoesNotSay(float reportedHz, float expectedHz)
    {
        var pacer = new FramePacer();

        pacer.SetRefreshRate(reportedHz);

        Assert.Equal(1f / expectedHz, pacer.FrameSeconds(minimized: false), 6);
    }

    [Fact]
    public void AScreenThatStandsStillForASecondSlowsToTheStillBeat()
    {
        var pacer = new FramePacer();

        // Stops two frames short of the limit, then adds three, so that small rounding errors in
        // the sums cannot decide the result.
        StandStill(pacer, FramePacer.SecondsBeforeStill - (2 * Refresh));
        Assert.Equal(Refresh, pacer.FrameSeconds(minimized: false), 6);

        StandStill(pacer, 3 * Refresh);
        Assert.Equal(FramePacer.StillFrameSeconds, pacer.FrameSeconds(minimized: false), 6);
    }

    [Fact]
    public void ADrawnFrameOrAnyInputBringsTheRefreshBackAtOnce()
    {
        var pacer = new FramePacer();
        StandStill(pacer, 2f);

        pacer.FrameRan(FramePacer.StillFrameSeconds, drawn: true);
        Assert.Equal(Refresh, pacer.FrameSeconds(minimized: false), 6);

        StandStill(pacer, 2f);
        pacer.UserActed();
        Assert.Equal(Refresh, pacer.FrameSeconds(minimized: false), 6);
    }

    [Fact]
    public void AnimationsDrawAtTheRefreshForever()
    {
        var pacer = new FramePacer();

        // 600 frames of a sixtieth are ten seconds, far beyond the time after which an undrawn
        // screen counts as still.
        for (var i = 0; i < 600; i++)
        {
            pacer.FrameRan(Refresh, drawn: true);
        }

        Assert.False(pacer.IsStill);
        Assert.Equal(Refresh, pacer.FrameSeconds(minimized: false), 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMinimizedWindowTakesTheSlowerOfItsBeatAndTheStillBeat(bool still)
    {
        var pacer = new FramePacer();
        if (still)
        {
            StandStill(pacer, 2f);
        }

        Assert.Equal(still ? FramePacer.StillFrameSeconds : FramePacer.MinimizedFrameSeconds, pacer.FrameSeconds(minimized: true), 6);
    }

    /// <summary>
    /// Reports undrawn frames until their sum reaches the given seconds, so the last one may go
    /// slightly past it.
    /// </summary>
    private static void StandStill(FramePacer pacer, float seconds)
    {
        for (var t = 0f; t < seconds; t += Refresh)
        {
            pacer.FrameRan(Refresh, drawn: false);
        }
    }
}
