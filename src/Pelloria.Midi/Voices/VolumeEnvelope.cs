namespace Pelloria.Midi.Voices;

/// <summary>
/// The volume envelope: a linear rise in amplitude over the attack, then falls at a constant rate in
/// dB (<see cref="Tuning.DecibelsPerEnvelopeTime"/> per decay or release time) to the sustain level
/// and, once let go, to silence.
/// </summary>
internal sealed class VolumeEnvelope
{
    private const double SilentDb = 100;
    private const double DecibelsToNepers = 0.11512925464970229; // ln(10) / 20

    private double _attackEnd;
    private double _holdEnd;
    private double _delay;
    private double _attack;
    private double _decayDbPerSecond;
    private double _sustainDb;
    private double _releaseDbPerSecond;
    private double _time;
    private double _releaseTime;
    private double _releaseStartDb;
    private bool _pendingRelease;

    public bool Released { get; private set; }

    /// <summary>True once the envelope has fallen silent for good.</summary>
    public bool Finished { get; private set; }

    /// <summary>The envelope's amplitude at the time reached, 0 to 1.</summary>
    public double Value { get; private set; }

    public void Start(EnvelopeTimes times, int key)
    {
        _delay = times.Delay;
        _attack = times.Attack;
        _attackEnd = _delay + _attack;
        _holdEnd = _attackEnd + EnvelopeTimes.Scaled(times.Hold, times.KeyToHold, key);
        _decayDbPerSecond = Tuning.DecibelsPerEnvelopeTime / Math.Max(1e-6, EnvelopeTimes.Scaled(times.Decay, times.KeyToDecay, key));
        _sustainDb = Math.Clamp(times.Sustain, 0, SilentDb);
        _releaseDbPerSecond = Tuning.DecibelsPerEnvelopeTime / Math.Max(1e-6, times.Release);
        _time = 0;
        Released = false;
        _pendingRelease = false;
        Finished = false;
        Value = Evaluate(0);
    }

    public void Release()
    {
        if (Released)
        {
            return;
        }
        if (_time == 0)
        {
            // Let go before its first step, the note sounds that step and then lets go, so a tap
            // that starts and ends between two steps is still heard.
            _pendingRelease = true;
            return;
        }
        Released = true;
        _releaseTime = _time;
        _releaseStartDb = Value <= 0 ? SilentDb : Math.Min(SilentDb, -20 * Math.Log10(Value));
    }

    /// <summary>Moves the envelope on by seconds and returns its new amplitude.</summary>
    public double Advance(double seconds)
    {
        _time += seconds;
        Value = Evaluate(_time);
        if (_pendingRelease)
        {
            _pendingRelease = false;
            Release();
        }
        return Value;
    }

    private double Evaluate(double t)
    {
        if (Released)
        {
            var db = _releaseStartDb + (_releaseDbPerSecond * (t - _releaseTime));
            if (db >= SilentDb)
            {
                Finished = true;
                return 0;
            }
            return Math.Exp(db * -DecibelsToNepers);
        }
        if (t < _delay)
        {
            return 0;
        }
        if (t < _attackEnd)
        {
            return (t - _delay) / _attack;
        }
        if (t < _holdEnd)
        {
            return 1;
        }
        var decayDb = Math.Min(_sustainDb, _decayDbPerSecond * (t - _holdEnd));
        if (decayDb >= SilentDb)
        {
            Finished = true;
            return 0;
        }
        return Math.Exp(decayDb * -DecibelsToNepers);
    }
}
