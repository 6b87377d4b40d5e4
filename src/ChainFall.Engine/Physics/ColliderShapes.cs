using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainFall.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    /// <summary>False for trigger volumes and bodies that do not detect collisions: such pairs make no contacts.</summary>
    bool MakesContacts { get; }
}

internal sealed class ColliderBoxShape(Collider owner, bool makesContacts, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool MakesContacts { get; } = makesContacts;
}

internal sealed class ColliderSphereShape(Collider owner, bool makesContacts, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool MakesContacts { get; } = makesContacts;
}

internal sealed class ColliderCapsuleShape(Collider owner, bool makesContacts, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool MakesContacts { get; } = makesContacts;
}

/// <summary>A shape placed off the body's origin (a centre offset, or a collider on a child object).</summary>
internal sealed class ColliderTransformedShape(Collider owner, bool makesContacts, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool MakesContacts { get; } = makesContacts;
}
