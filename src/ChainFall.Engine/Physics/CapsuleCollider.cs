using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with round ends, <see cref="Height"/> long overall (ends included) along the
/// local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z), of <see cref="Radius"/>, around <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { GuardPositive(value, nameof(Radius), this); _radius = value; GeometryChanged(); }
    }

    /// <summary>Overall length, round ends included; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set { GuardPositive(value, nameof(Height), this); _height = value; GeometryChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, $"direction of capsule collider on '{GameObject.Name}' must be 0 (x), 1 (y) or 2 (z)");
            _direction = value;
            GeometryChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { GuardFinite(value, nameof(Center), this); _center = value; GeometryChanged(); }
    }

    internal override void AddPrimitives(List<ShapePrimitive> into, Vector3 scale)
    {
        float axisScale = _direction switch { 0 => scale.X, 1 => scale.Y, _ => scale.Z };
        float radiusScale = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        float radius = _radius * radiusScale;
        float length = MathF.Max(0f, _height * axisScale - 2f * radius);
        // The capsule piece lies along its own y axis; turn it onto the chosen axis.
        var turn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        if (length <= 1e-6f)
            into.Add(new ShapePrimitive(PrimitiveKind.Sphere, _center * scale, Quaternion.Identity, Vector3.Zero, radius, 0f));
        else
            into.Add(new ShapePrimitive(PrimitiveKind.Capsule, _center * scale, turn, Vector3.Zero, radius, length));
    }
}
