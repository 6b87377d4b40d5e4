using System.Numerics;

namespace ChainFall.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> (full lengths) around <see cref="Center"/>, in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set { GuardPositive(value, nameof(Size), this); _size = value; GeometryChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { GuardFinite(value, nameof(Center), this); _center = value; GeometryChanged(); }
    }

    internal override void AddPrimitives(List<ShapePrimitive> into, Vector3 scale) =>
        into.Add(new ShapePrimitive(PrimitiveKind.Box, _center * scale, Quaternion.Identity, _size * scale, 0f, 0f));
}
