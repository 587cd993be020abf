/// <summary>
/// The shared beat of what moves by itself (a bounce, a bob): such animations change only on its ticks, so
/// they change the screen in the same frames, and as often as the eye needs rather than at every refresh.
/// Without a graphics card each drawn frame costs the computer a whole window's copy; what a hand moves
/// still follows at the display's rate.
/// </summary>
public static class AnimationSteps
{
    /// <summary>Ticks a second: smooth to the eye for a bounce or a bob.</summary>
    public const double PerSecond = 30;

    /// <summary>The tick that a moment (in seconds) falls in.</summary>
    public static long Tick(double seconds) => (long)Math.Floor(seconds * PerSecond);

    /// <summary>The start of the tick that a moment falls in, in seconds.</summary>
    public static double Start(double seconds) => Tick(seconds) / PerSecond;
}
