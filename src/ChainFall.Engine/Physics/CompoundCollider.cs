using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

/// <summary>
/// Several boxes acting as one collider, for tables and other fixed pieces: a top, legs, rims. Each box has
/// a centre, full size and rotation in the object's local frame. Usually static; on a rigid body it is solid too.
/// </summary>
public sealed class CompoundCollider : Collider
{
    private readonly List<Box> _boxes = new();

    /// <summary>One box of the compound, in the object's local frame.</summary>
    public readonly record struct Box(Vector3 Center, Vector3 Size, Quaternion Rotation);

    public IReadOnlyList<Box> Boxes => _boxes;

    /// <summary>Adds a box; returns this collider so that boxes can be chained.</summary>
    public CompoundCollider AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        GuardFinite(center, "box centre", this);
        GuardPositive(size, "box size", this);
        var r = rotation ?? Quaternion.Identity;
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !float.IsFinite(r.W) || r.LengthSquared() < 1e-12f)
            throw new ArgumentException($"box rotation of compound collider on '{GameObject.Name}' must be a finite, non-zero rotation, got {r}", nameof(rotation));
        _boxes.Add(new Box(center, size, Quaternion.Normalize(r)));
        GeometryChanged();
        return this;
    }

    public void ClearBoxes()
    {
        _boxes.Clear();
        GeometryChanged();
    }

    internal override void AddPrimitives(List<ShapePrimitive> into, Vector3 scale)
    {
        foreach (var b in _boxes)
        {
            // Scale applies in the object's frame; a turned box under uneven scale keeps its own proportions.
            var size = b.Rotation == Quaternion.Identity ? b.Size * scale : b.Size * MathF.Cbrt(scale.X * scale.Y * scale.Z);
            into.Add(new ShapePrimitive(PrimitiveKind.Box, b.Center * scale, b.Rotation, size, 0f, 0f));
        }
    }
}
