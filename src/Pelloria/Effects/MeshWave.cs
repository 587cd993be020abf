using System.Numerics;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

/// <summary>
/// Waves a graphic's mesh like a flag held at its left edge: each vertex rises and falls with a sine of
/// its place across and of time. Needs many vertices to look smooth (a <see cref="HighPolyPlane"/>).
/// </summary>
public sealed class MeshWave : BaseMeshEffect
{
    /// <summary>Largest rise at the free (right) edge, in the graphic's local units.</summary>
    public float heightUnits = 12f;

    /// <summary>Whole waves across the graphic.</summary>
    public float wavesAcross = 1.5f;

    /// <summary>Waves passing per second.</summary>
    public float wavesPerSecond = 0.5f;

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!isActiveAndEnabled)
        {
            return;
        }
        var phase = Time.time * wavesPerSecond * MathF.Tau;
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            var v = vh.GetVertex(i);
            var across = v.uv0.X;
            v.position += new Vector3(0f, heightUnits * across * MathF.Sin((across * wavesAcross * MathF.Tau) - phase), 0f);
            vh.SetVertex(i, v);
        }
    }

    protected override void Update() => graphic?.SetVerticesDirty();
}
