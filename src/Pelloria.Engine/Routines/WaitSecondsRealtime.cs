namespace Pelloria.Engine.Routines;

/// <summary>Yielded by a routine to wait a number of unscaled seconds.</summary>
public sealed class WaitSecondsRealtime
{
    public WaitSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
