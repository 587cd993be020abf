namespace Pelloria.Midi.Voices;

/// <summary>
/// The modulation envelope: linear in its output from 0 to 1 and back, a decay or release time being
/// that of a full swing.
/// </summary>
internal struct ModulationEnvelope : IEnvelopeShape
{
    private double _decay;
    private double _sustain;
    private double _release;
    private double _releaseStart;

    public void Start(EnvelopeTimes times, int key)
    {
        _decay = Math.Max(1e-6, EnvelopeTimes.Scaled(times.Decay, times.KeyToDecay, key));
        _sustain = Math.Clamp(1 - (times.Sustain / 100), 0, 1);
        _release = Math.Max(1e-6, times.Release);
    }

    public readonly double Decay(double seconds) => Math.Max(_sustain, 1 - (seconds / _decay));

    public void LetGo(double level) => _releaseStart = level;

    public readonly double Release(double seconds) => Math.Max(0, _releaseStart - (seconds / _release));
}
