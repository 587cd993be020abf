using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Timing;

/// <summary>The running game's clock, as behaviours read it.</summary>
public static class Time
{
    private static GameClock Clock => World.Current?.Clock ?? Fallback;

    private static readonly GameClock Fallback = new();

    /// <summary>Scaled length of this frame in seconds.</summary>
    public static float deltaTime => Clock.DeltaTime;

    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start, at the start of this frame.</summary>
    public static float time => (float)Clock.Time;

    public static double timeAsDouble => Clock.Time;

    public static float unscaledTime => (float)Clock.UnscaledTime;

    public static int frameCount => Clock.FrameCount;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
