using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

/// <summary>The first collider a ray or a swept sphere met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>Where the ray or sphere touched the collider, in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>Surface normal at the point, facing back along the cast.</summary>
    public Vector3 Normal { get; }
    /// <summary>How far the ray, or the sphere's centre, travelled to the contact.</summary>
    public float Distance { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;

    public override string ToString() => $"RaycastHit({Collider} at {Point}, distance {Distance})";
}
