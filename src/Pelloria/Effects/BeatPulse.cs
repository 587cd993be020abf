using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;

/// <summary>
/// Makes its object bounce on the beat clock's full beats: it grows by <see cref="pulseScale"/> on its
/// beat and settles back. With <see cref="beatCycle"/> above 1, only every beatCycle-th beat (offset by
/// <see cref="beatIndex"/>) is its own, so a row of objects bounces one after another. The bounce starts on
/// its beat's frame; it settles on the ticks of <see cref="AnimationSteps"/>, in steps of a
/// <see cref="SettleSteps"/>th of its height, so its last, smallest moves do not redraw the screen at every
/// frame, and it comes to rest exactly.
/// </summary>
public sealed class BeatPulse : Behaviour
{
    /// <summary>Extra size at the peak of a bounce (0.1 = 10 % larger).</summary>
    public float pulseScale = 0.1f;

    /// <summary>How fast the bounce settles, per second.</summary>
    public float settlePerSecond = 6f;

    /// <summary>Beats in one round of the row (1 = every beat).</summary>
    public int beatCycle = 1;

    /// <summary>Which beat of the round is this object's.</summary>
    public int beatIndex;

    /// <summary>Heights a bounce is shown at on its way down (the peak is the last).</summary>
    public const int SettleSteps = 24;

    private Vector3 _restScale = Vector3.One;
    private float _bump;
    private float _shownBump;
    private float _unsettledSeconds;
    private long _tick = long.MinValue;

    protected override void Start() => _restScale = transform.localScale;

    protected override void Update()
    {
        var cycle = Math.Max(beatCycle, 1);
        if (BPeerM._beatFull && ((BPeerM._beatCountFull - 1) % cycle) == ((beatIndex % cycle) + cycle) % cycle)
        {
            _bump = 1f;
            _unsettledSeconds = 0f;
            Show(1f);
            return;
        }
        _unsettledSeconds += Time.deltaTime;
        var tick = AnimationSteps.Tick(Time.timeAsDouble);
        if (tick == _tick)
        {
            return;
        }
        _tick = tick;
        _bump *= MathF.Exp(-MathF.Max(_unsettledSeconds, 0f) * settlePerSecond);
        _unsettledSeconds = 0f;
        Show(MathF.Round(_bump * SettleSteps) / SettleSteps);
    }

    private void Show(float bump)
    {
        if (bump == _shownBump)
        {
            return;
        }
        _shownBump = bump;
        transform.localScale = _restScale * (1f + (pulseScale * bump));
    }
}
