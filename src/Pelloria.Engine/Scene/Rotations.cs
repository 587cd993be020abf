using System.Numerics;

namespace Pelloria.Engine.Scene;

/// <summary>Euler angles in degrees to and from quaternions (z first, then x, then y).</summary>
public static class Rotations
{
    private const float DegToRad = MathF.PI / 180f;

    public static Quaternion FromEulerDegrees(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        // a * b turns by b first, then by a: this turns about z, then x, then y.
        return qy * qx * qz;
    }

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Inverse of R = Rz * Rx * Ry with row vectors.
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        var x = MathF.Asin(sinX);
        float y;
        float z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(Normalize(x / DegToRad), Normalize(y / DegToRad), Normalize(z / DegToRad));
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
        {
            degrees += 360f;
        }
        return MathF.Abs(degrees - 360f) < 1e-3f ? 0f : degrees;
    }
}
