namespace Pelloria.Engine.Audio;

/// <summary>Conversion between decibels and linear gain.</summary>
public static class Decibels
{
    /// <summary>At or below this level the gain is exactly 0.</summary>
    public const float SilenceDb = -80f;

    public static float ToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float FromGain(float gain) => gain <= 0f ? float.NegativeInfinity : 20f * MathF.Log10(gain);
}
