namespace Pelloria.Desktop;

/// <summary>
/// How long the frame loop waits between the game's frames: one display refresh while anything on screen
/// moves or the user acts, and a slower beat once the screen has stood still for a while, so a window that
/// shows nothing new costs next to nothing. A press is answered at once whatever the beat (the loop runs
/// the game's frame on it), and any input brings the refresh beat back for the frames that show it; what
/// changes by itself on a still screen (a timer, a song read on a worker) shows at most one slow beat late.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Refresh rate assumed when the display does not say.</summary>
    public const float DefaultRefreshHz = 60f;

    /// <summary>The beat of a screen that stands still: a late change shows at most this late.</summary>
    public const float StillFrameSeconds = 1f / 15f;

    /// <summary>How long the screen must stand still before the beat slows.</summary>
    public const float SecondsBeforeStill = 1f;

    /// <summary>The beat of a minimized or hidden window, which shows nothing.</summary>
    public const float MinimizedFrameSeconds = 1f / 20f;

    // Rates outside this range are not a display's; a reported 0 or a wild value falls back to the default.
    private const float LowestRefreshHz = 20f;
    private const float HighestRefreshHz = 500f;

    private float _stillSeconds;

    /// <summary>One refresh of the display the window is on.</summary>
    public float RefreshSeconds { get; private set; } = 1f / DefaultRefreshHz;

    /// <summary>Takes the display's refresh rate in Hz; 0 (unknown) or a rate no display has means 60.</summary>
    public void SetRefreshRate(float hz) =>
        RefreshSeconds = 1f / (float.IsFinite(hz) && hz >= LowestRefreshHz && hz <= HighestRefreshHz ? hz : DefaultRefreshHz);

    /// <summary>A frame of the game ran for that many seconds; drawn when its screen differed from the last.</summary>
    public void FrameRan(float seconds, bool drawn) => _stillSeconds = drawn ? 0f : _stillSeconds + Math.Max(seconds, 0f);

    /// <summary>The user acted (a key, the pointer, a finger, the window): the next frames come at the display's beat.</summary>
    public void UserActed() => _stillSeconds = 0f;

    /// <summary>True once the screen has stood still long enough for the slow beat.</summary>
    public bool IsStill => _stillSeconds >= SecondsBeforeStill;

    /// <summary>Seconds from the start of one frame of the game to the start of the next.</summary>
    public float FrameSeconds(bool minimized)
    {
        var seconds = IsStill ? Math.Max(StillFrameSeconds, RefreshSeconds) : RefreshSeconds;
        return minimized ? Math.Max(seconds, MinimizedFrameSeconds) : seconds;
    }
}
