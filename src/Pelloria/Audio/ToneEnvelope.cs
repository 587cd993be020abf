/// <summary>
/// The attack–decay–sustain–release shape of a note. Its four times are compared with the note's phase
/// (0 at the start, 1 at the end) directly, not with seconds: a longer note stretches the whole shape.
/// </summary>
internal readonly struct ToneEnvelope
{
    public ToneEnvelope(float attackTime, float decayTime, float sustainLevel, float releaseTime, float totalDuration)
    {
        AttackTime = attackTime;
        DecayTime = decayTime;
        SustainLevel = sustainLevel;
        ReleaseTime = releaseTime;
        TotalDuration = totalDuration;
    }

    public float AttackTime { get; }

    public float DecayTime { get; }

    public float SustainLevel { get; }

    public float ReleaseTime { get; }

    public float TotalDuration { get; }

    /// <summary>Amplitude, 0 to 1, at phase <paramref name="p"/>.</summary>
    public float Amplitude(float p)
    {
        if (p < AttackTime)
        {
            return Clamp01(p / AttackTime);
        }
        if (p < AttackTime + DecayTime)
        {
            return 1f + ((SustainLevel - 1f) * Clamp01((p - AttackTime) / DecayTime));
        }
        var releaseStart = TotalDuration - ReleaseTime;
        if (p < releaseStart)
        {
            return SustainLevel;
        }
        return SustainLevel + ((0f - SustainLevel) * Clamp01((p - releaseStart) / ReleaseTime));
    }

    // NaN (0/0 from a zero-length stage) counts as 0, like a stage that has not begun.
    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
