using System.Numerics;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

/// <summary>
/// Waves a graphic's mesh like a flag held at its left edge: each vertex rises and falls with a sine of
/// its place across and of time. Needs many vertices to look smooth (a <see cref="HighPolyPlane"/>).
/// The wave moves on in steps of at most half a unit, so a slow wave changes the screen only as often as
/// it moves visibly: a big layer swaying a few units a second is redrawn a dozen times a second, not at
/// every frame.
/// </summary>
public sealed class MeshWave : BaseMeshEffect
{
    /// <summary>The largest move of a vertex from one shown step of the wave to the next, in local units.</summary>
    public const float StepUnits = 0.5f;

    /// <summary>Largest rise at the free (right) edge, in the graphic's local units.</summary>
    public float heightUnits = 12f;

    /// <summary>Whole waves across the graphic.</summary>
    public float wavesAcross = 1.5f;

    /// <summary>Waves passing per second.</summary>
    public float wavesPerSecond = 0.5f;

    private long _shownStep = long.MinValue;

    /// <summary>Steps of the wave per second: its fastest vertex moves heightUnits × 2π × wavesPerSecond units a second.</summary>
    public float StepsPerSecond => MathF.Max(MathF.Abs(heightUnits * MathF.Tau * wavesPerSecond) / StepUnits, 1f);

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!isActiveAndEnabled)
        {
            return;
        }
        var phase = (float)(Step() / (double)StepsPerSecond) * wavesPerSecond * MathF.Tau;
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            var v = vh.GetVertex(i);
            var across = v.uv0.X;
            v.position += new Vector3(0f, heightUnits * across * MathF.Sin((across * wavesAcross * MathF.Tau) - phase), 0f);
            vh.SetVertex(i, v);
        }
    }

    protected override void Update()
    {
        var step = Step();
        if (step != _shownStep)
        {
            _shownStep = step;
            graphic?.SetVerticesDirty();
        }
    }

    private long Step() => (long)Math.Floor(Time.time * (double)StepsPerSecond);
}
