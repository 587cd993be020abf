namespace Pelloria.Midi.Voices;

/// <summary>
/// The volume envelope: a linear rise in amplitude over the attack, then falls at a constant rate in
/// dB (<see cref="Tuning.DecibelsPerEnvelopeTime"/> per decay or release time) to the sustain level
/// and, once let go, to silence.
/// </summary>
internal struct VolumeEnvelope : IEnvelopeShape
{
    private const double SilentDb = 100;
    private const double DecibelsToNepers = 0.11512925464970229; // ln(10) / 20

    private double _decayDbPerSecond;
    private double _sustainDb;
    private double _releaseDbPerSecond;
    private double _releaseStartDb;

    /// <summary>True once the envelope has fallen silent for good.</summary>
    public bool Finished { get; private set; }

    public void Start(EnvelopeTimes times, int key)
    {
        _decayDbPerSecond = Tuning.DecibelsPerEnvelopeTime / Math.Max(1e-6, EnvelopeTimes.Scaled(times.Decay, times.KeyToDecay, key));
        _sustainDb = Math.Clamp(times.Sustain, 0, SilentDb);
        _releaseDbPerSecond = Tuning.DecibelsPerEnvelopeTime / Math.Max(1e-6, times.Release);
        Finished = false;
    }

    public double Decay(double seconds)
    {
        var db = Math.Min(_sustainDb, _decayDbPerSecond * seconds);
        if (db >= SilentDb)
        {
            Finished = true;
            return 0;
        }
        return Math.Exp(db * -DecibelsToNepers);
    }

    public void LetGo(double level) =>
        _releaseStartDb = level <= 0 ? SilentDb : Math.Min(SilentDb, -20 * Math.Log10(level));

    public double Release(double seconds)
    {
        var db = _releaseStartDb + (_releaseDbPerSecond * seconds);
        if (db >= SilentDb)
        {
            Finished = true;
            return 0;
        }
        return Math.Exp(db * -DecibelsToNepers);
    }
}
