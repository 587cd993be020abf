using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;

/// <summary>
/// Makes its object bounce on the beat clock's full beats: it grows by <see cref="pulseScale"/> on its
/// beat and settles back. With <see cref="beatCycle"/> above 1, only every beatCycle-th beat (offset by
/// <see cref="beatIndex"/>) is its own, so a row of objects bounces one after another.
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

    private Vector3 _restScale = Vector3.One;
    private float _bump;

    protected override void Start() => _restScale = transform.localScale;

    protected override void Update()
    {
        var cycle = Math.Max(beatCycle, 1);
        if (BPeerM._beatFull && ((BPeerM._beatCountFull - 1) % cycle) == ((beatIndex % cycle) + cycle) % cycle)
        {
            _bump = 1f;
        }
        else
        {
            _bump -= _bump * Math.Clamp(Time.deltaTime * settlePerSecond, 0f, 1f);
        }
        transform.localScale = _restScale * (1f + (pulseScale * _bump));
    }
}
