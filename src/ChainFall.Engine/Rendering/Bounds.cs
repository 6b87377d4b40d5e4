/*
 * Stores a box as centre and full size, and derives the half-size and the corners from them on
 * each read. The growing and testing methods work on those corners, and growing converts the
 * result back to centre and size. Nothing checks the size, so the corner tests rely on it being
 * zero or more on each axis. A default value is a zero-size box at the origin, not an empty one,
 * so growing it keeps the origin inside.
 */
using System.Numerics;

namespace ChainFall.Engine;

/// <summary>An axis-aligned box given by its centre and its full size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }
    public Vector3 Extents { readonly get => Size * 0.5f; set => Size = value * 2f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Needs min no greater than max on each axis, since the corners are not reordered.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>Grows the box so that it holds <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point)
    {
        // Both corners are read before Center changes, because each depends on Center and Size. On
        // one axis, centre 0 and size 2 grown to 5 gives corners -1 and 5, so centre 2 and size 6.
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    public void Encapsulate(Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    public readonly bool Contains(Vector3 p)
    {
        var min = Min; var max = Max;
        // Points exactly on a face count as inside.
        return p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var aMin = Min; var aMax = Max; var bMin = other.Min; var bMax = other.Max;
        // Boxes overlap only if their ranges meet on all three axes; touching faces count.
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>The world box around this local box after <paramref name="localToWorld"/>.</summary>
    public readonly Bounds Transformed(Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(Center, localToWorld);
        var e = Extents;
        // Each world half-extent is the sum of the absolute rotated-and-scaled local axes.
        var ax = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13) * e.X;
        var ay = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23) * e.Y;
        var az = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33) * e.Z;
        var half = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(center, half * 2f);
    }

    /// <summary>
    /// Exact comparison without tolerance, so boxes that differ by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
