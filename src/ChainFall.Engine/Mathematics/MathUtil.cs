using System.Numerics;

namespace ChainFall.Engine.Mathematics;

/// <summary>
/// Angle and rotation helpers. The world is right-handed with y up; an object's forward axis is −z,
/// its right axis +x and its up axis +y, the same as System.Numerics' world matrices.
/// Euler angles are degrees applied about z, then x, then y, and read back each in 0 up to 360.
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>The rotation of Euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(Vector3 euler) => FromEuler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles in degrees of a rotation, each in 0 up to 360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rotation matrix entries (column-vector convention) of R = Ry * Rx * Rz.
        float m12 = 2f * (y * z - w * x);
        float m10 = 2f * (x * y + w * z);
        float m11 = 1f - 2f * (x * x + z * z);
        float m02 = 2f * (x * z + w * y);
        float m22 = 1f - 2f * (x * x + y * y);
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float ex, ey, ez;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Gimbal lock: fold z into y.
            ex = MathF.Asin(sinX);
            float m00 = 1f - 2f * (y * y + z * z);
            float m20 = 2f * (x * z - w * y);
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        else
        {
            ex = MathF.Asin(sinX);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    /// <summary>
    /// The x of <see cref="ToEuler"/>, to the bit, without working out y or z: a falling domino reads its tilt about x
    /// only once it has lain still for a while.
    /// </summary>
    public static float ToEulerX(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return Wrap360(MathF.Asin(SinEulerX(q)) * Rad2Deg);
    }

    /// <summary>
    /// The z of <see cref="ToEuler"/>, to the bit, without working out x or y: the check every moving domino makes
    /// every frame (it needs only whether x is at its pole, not x itself).
    /// </summary>
    public static float ToEulerZ(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (MathF.Abs(SinEulerX(q)) > 0.99999f) return Wrap360(0f);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m10 = 2f * (x * y + w * z);
        float m11 = 1f - 2f * (x * x + z * z);
        return Wrap360(MathF.Atan2(m10, m11) * Rad2Deg);
    }

    // The sine of the x angle of a normalised rotation, as ToEuler works it out.
    private static float SinEulerX(in Quaternion q)
    {
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);
        return Math.Clamp(-m12, -1f, 1f);
    }

    /// <summary>An angle in degrees brought into 0 up to 360.</summary>
    public static float Wrap360(float degrees)
    {
        // Inside one turn the remainder is the angle itself, exactly; the division is left for the rest.
        float r = MathF.Abs(degrees) < 360f ? degrees : degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }

    /// <summary>A rotation whose forward (−z) looks along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var m = Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(forward), up);
        if (!float.IsFinite(m.M11)) return Quaternion.Identity;
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
