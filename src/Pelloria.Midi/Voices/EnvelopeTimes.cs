namespace Pelloria.Midi.Voices;

/// <summary>An envelope's stages in seconds; sustain as the volume envelope's attenuation in dB or the modulation envelope's level lost in percent.</summary>
internal sealed record EnvelopeTimes(
    double Delay, double Attack, double Hold, double Decay, double Sustain, double Release,
    double KeyToHold, double KeyToDecay)
{
    /// <summary>Hold or decay time for a key, scaled by timecents per key away from key 60.</summary>
    public static double Scaled(double seconds, double timecentsPerKey, int key) =>
        timecentsPerKey == 0 ? seconds : seconds * Math.Pow(2, timecentsPerKey * (60 - key) / 1200.0);
}
