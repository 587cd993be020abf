namespace Pelloria.Midi.Voices;

/// <summary>How an envelope falls once its hold is over: through the decay to the sustain, and after it is let go.</summary>
internal interface IEnvelopeShape
{
    /// <summary>Takes the decay, sustain and release of times, scaled for key.</summary>
    void Start(EnvelopeTimes times, int key);

    /// <summary>The level seconds into the decay.</summary>
    double Decay(double seconds);

    /// <summary>Notes the level the release falls from.</summary>
    void LetGo(double level);

    /// <summary>The level seconds into the release.</summary>
    double Release(double seconds);
}

/// <summary>
/// An envelope's clock and the stages every envelope shares: the delay, the linear attack from 0 to 1,
/// the hold at 1, and the moment it is let go. The shape is a struct so that each envelope is compiled
/// on its own and a voice's step calls straight into it.
/// </summary>
internal sealed class Envelope<TShape>
    where TShape : struct, IEnvelopeShape
{
    // Its methods change it in place; a readonly field would hand each call a copy and lose them.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Mutated through its own methods.")]
    private TShape _shape;
    private double _delay;
    private double _attack;
    private double _attackEnd;
    private double _holdEnd;
    private double _time;
    private double _releaseTime;
    private bool _pendingRelease;

    public bool Released { get; private set; }

    /// <summary>True once the attack has reached its peak or the envelope has been let go: from here on it only holds or falls.</summary>
    public bool PastAttack => Released || _time >= _attackEnd;

    /// <summary>The level at the time reached.</summary>
    public double Value { get; private set; }

    public ref readonly TShape Shape => ref _shape;

    public void Start(EnvelopeTimes times, int key)
    {
        _delay = times.Delay;
        _attack = times.Attack;
        _attackEnd = _delay + _attack;
        _holdEnd = _attackEnd + EnvelopeTimes.Scaled(times.Hold, times.KeyToHold, key);
        _shape.Start(times, key);
        _time = 0;
        Released = false;
        _pendingRelease = false;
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
        _shape.LetGo(Value);
    }

    /// <summary>Moves the envelope on by seconds and returns its new level.</summary>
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
            return _shape.Release(t - _releaseTime);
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
        return _shape.Decay(t - _holdEnd);
    }
}
