using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

/// <summary>
/// What a collision callback is told: the other collider, its body and object, and how fast the two
/// approached when the contact began. A value; nothing of it needs to be kept beyond the callback.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; }

    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The rigid body of the touched collider; null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The touched object: the object of its rigid body, or the collider's own object when static.</summary>
    public GameObject GameObject => Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>Velocity of the receiver relative to the other side when the contact began (exit: when it ended).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>A contact point in world space, when one was known; else the midpoint of the two bodies.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other side towards the receiver; zero when unknown.</summary>
    public Vector3 Normal { get; }

    public override string ToString() => $"Collision({ThisCollider} with {Collider}, relative velocity {RelativeVelocity})";
}
