namespace Pelloria.Midi.Voices;

/// <summary>
/// The modulation envelope: linear in its output from 0 to 1 and back, a decay or release time being
/// that of a full swing.
/// </summary>
internal sealed class ModulationEnvelope
{
    private double _delay;
    private double _attackEnd;
    private double _attack;
    private double _holdEnd;
    private double _decay;
    private double _sustain;
    private double _release;
    private double _time;
    private double _releaseTime;
    private double _releaseStart;
    private bool _released;
    private bool _pendingRelease;

    public double Value { get; private set; }

    public void Start(EnvelopeTimes times, int key)
    {
        _delay = times.Delay;
        _attack = times.Attack;
        _attackEnd = _delay + _attack;
        _holdEnd = _attackEnd + EnvelopeTimes.Scaled(times.Hold, times.KeyToHold, key);
        _decay = Math.Max(1e-6, EnvelopeTimes.Scaled(times.Decay, times.KeyToDecay, key));
        _sustain = Math.Clamp(1 - (times.Sustain / 100), 0, 1);
        _release = Math.Max(1e-6, times.Release);
        _time = 0;
        _released = false;
        _pendingRelease = false;
        Value = Evaluate(0);
    }

    public void Release()
    {
        if (_released)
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
        _released = true;
        _releaseTime = _time;
        _releaseStart = Value;
    }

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
        if (_released)
        {
            return Math.Max(0, _releaseStart - ((t - _releaseTime) / _release));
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
        return Math.Max(_sustain, 1 - ((t - _holdEnd) / _decay));
    }
}
