using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>Scales a canvas so that its reference resolution fits the screen, matching width and height by a weight.</summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float matchWidthOrHeight = 0.5f;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * Math.Clamp(match, 0f, 1f)));
    }
}
