using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

/// <summary>
/// A ring of dots that turns while a song is read, so a long read shows that something is coming. Its
/// mesh is made once; turning only changes the rotation.
/// </summary>
public sealed class LoadSpinner : Graphic
{
    private const int Dots = 12;
    private const int DotSegments = 16;

    /// <summary>Turns per second.</summary>
    public float speed = 1f;

    public LoadSpinner()
    {
        color = Color.White;
        raycastTarget = false;
    }

    protected override void Update()
    {
        // Steps of one dot, as a clock hand moves: the brightest dot always sits where a dot is drawn.
        var step = MathF.Floor(Time.unscaledTime * speed * Dots) % Dots;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -step * MathF.Tau / Dots);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var centre = new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
        var size = MathF.Min(r.width, r.height) / 2f;
        var dot = size * 0.16f;
        for (var i = 0; i < Dots; i++)
        {
            // Counter-clockwise from the top, fading behind the brightest dot as the ring turns clockwise.
            var angle = MathF.PI / 2f + (i * MathF.Tau / Dots);
            var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (size - dot);
            var shade = color;
            shade.a *= 1f - (i / (float)Dots * 0.85f);
            ShapeMesh.Disc(vh, shade.ToColor32(), at, dot * (1f - (i * 0.03f)), DotSegments);
        }
    }
}
