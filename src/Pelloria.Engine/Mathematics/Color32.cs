/*
 * Packs an RGBA colour into four bytes, compares and hashes it by those bytes, and converts it to
 * the floating-point Color.
 */
namespace Pelloria.Engine.Mathematics;

/// <summary>A colour with byte channels, as vertices carry it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>
    /// Scales 0–255 to 0–1, so 51 becomes 0.2. The float divisor matters: dividing by an integer
    /// would turn every channel below 255 into 0.
    /// </summary>
    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public override readonly string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}
