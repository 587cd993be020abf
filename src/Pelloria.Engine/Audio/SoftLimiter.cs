namespace Pelloria.Engine.Audio;

/// <summary>
/// Keeps the mix inside [-1, 1] without the edge of hard clipping: values up to the knee pass
/// unchanged, above it they bend smoothly (matching slope at the knee) towards full scale. The mixer
/// ends every buffer with it, and a song made into a sound file goes through it too, so the file holds
/// what was heard.
/// </summary>
public static class SoftLimiter
{
    public const float Knee = 0.9f;
    private const float Headroom = 1f - Knee;

    /// <summary>Limits the samples in place; a NaN becomes silence.</summary>
    public static void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var a = MathF.Abs(x);
            if (a <= Knee)
            {
                continue;
            }
            if (float.IsNaN(x))
            {
                // One bad filter must not poison the device's whole stream.
                samples[i] = 0f;
                continue;
            }
            var bent = Knee + Headroom * MathF.Tanh((a - Knee) / Headroom);
            samples[i] = x < 0f ? -bent : bent;
        }
    }
}
