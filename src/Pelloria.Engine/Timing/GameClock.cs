namespace Pelloria.Engine.Timing;

/// <summary>Game time of one running game: scaled and unscaled, advanced once per frame.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the game started, at the start of this frame.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    public void Advance(float unscaledDeltaSeconds)
    {
        var dt = Math.Max(0f, unscaledDeltaSeconds);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
