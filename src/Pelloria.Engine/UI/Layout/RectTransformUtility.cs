using System.Numerics;

namespace Pelloria.Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom-left, y up) and layout rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>True when a screen point lies inside the rectangle as it is placed on the screen.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);
    }

    /// <summary>
    /// The screen point in the rectangle's local space (pivot at the origin). False when the rectangle is
    /// edge-on to the screen, so no point of it lies under the screen point.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // World units are screen pixels; intersect the pixel's view ray (along z) with the rectangle's plane.
        var m = rect.localToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var origin = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        var direction = Vector3.TransformNormal(Vector3.UnitZ, inverse);
        if (MathF.Abs(direction.Z) < 1e-6f)
        {
            localPoint = new Vector2(origin.X, origin.Y);
            return MathF.Abs(origin.Z) < 1e-3f;
        }
        var t = -origin.Z / direction.Z;
        var hit = origin + (direction * t);
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }
}
