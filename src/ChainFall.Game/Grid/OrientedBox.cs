using System.Numerics;

namespace ChainFall.Game.Grid;

/// <summary>A box turned in space: its centre, its three unit axes and its half sizes along them.</summary>
public readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Max(half, Vector3.Zero);
    }

    /// <summary>The same box with every half size made smaller by <paramref name="margin"/> (never below zero).</summary>
    public OrientedBox Shrunk(float margin) => new(Center, AxisX, AxisY, AxisZ, Half - new Vector3(margin));

    private OrientedBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
    {
        Center = center;
        AxisX = x;
        AxisY = y;
        AxisZ = z;
        Half = Vector3.Max(half, Vector3.Zero);
    }

    /// <summary>The smallest upright box around this one, as (min, max).</summary>
    public (Vector3 min, Vector3 max) Extent()
    {
        var e = Abs(AxisX) * Half.X + Abs(AxisY) * Half.Y + Abs(AxisZ) * Half.Z;
        return (Center - e, Center + e);
    }

    /// <summary>True when the boxes share volume; boxes that only touch do not.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        // Separating axes: the three axes of each box and the nine cross products of an axis of each.
        Span<Vector3> a = stackalloc Vector3[] { AxisX, AxisY, AxisZ };
        Span<Vector3> b = stackalloc Vector3[] { other.AxisX, other.AxisY, other.AxisZ };
        var t = other.Center - Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(a[i], t, other)) return false;
            if (Separates(b[i], t, other)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                // Parallel edges give no axis of their own; the face axes above already cover them.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separates(axis, t, other)) return false;
            }
        return true;
    }

    /// <summary>The squared distance from <paramref name="point"/> to the box; 0 inside it.</summary>
    public float DistanceSquaredTo(Vector3 point)
    {
        var d = point - Center;
        float dx = Outside(Vector3.Dot(d, AxisX), Half.X), dy = Outside(Vector3.Dot(d, AxisY), Half.Y), dz = Outside(Vector3.Dot(d, AxisZ), Half.Z);
        return dx * dx + dy * dy + dz * dz;
    }

    private bool Separates(Vector3 axis, Vector3 t, in OrientedBox other) =>
        MathF.Abs(Vector3.Dot(t, axis)) >= Radius(axis) + other.Radius(axis);

    private float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    private static float Outside(float along, float half) => MathF.Max(MathF.Abs(along) - half, 0f);

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
