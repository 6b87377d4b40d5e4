using System.Numerics;

namespace ChainFall.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { GuardPositive(value, nameof(Radius), this); _radius = value; GeometryChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { GuardFinite(value, nameof(Center), this); _center = value; GeometryChanged(); }
    }

    internal override void AddPrimitives(List<ShapePrimitive> into, Vector3 scale)
    {
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        into.Add(new ShapePrimitive(PrimitiveKind.Sphere, _center * scale, Quaternion.Identity, Vector3.Zero, _radius * s, 0f));
    }
}
