/*
 * Holds four edge distances as a plain value whose equality, operators and hash all rest on the
 * same four fields, so a new field must join both Equals and GetHashCode.
 */
namespace Pelloria.Engine.UI;

/// <summary>Inner margins of a layout group, in local units.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Left 10 and right 6 give 16; nothing is clamped, so negative margins can make it negative.
    /// </summary>
    public readonly float horizontal => left + right;

    public readonly float vertical => top + bottom;

    /// <summary>
    /// Exact comparison without tolerance; a NaN edge makes a value unequal even to itself.
    /// </summary>
    public readonly bool Equals(RectOffset other) => left == other.left && right == other.right && top == other.top && bottom == other.bottom;

    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);

    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);

    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);
}
