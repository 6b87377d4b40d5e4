using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Physics;

/// <summary>
/// Base of every collider: a solid or trigger volume on a scene object. The volume belongs to the nearest
/// <see cref="Rigidbody"/> on the object or an ancestor; without one it is static. Sizes are in the object's
/// local units and follow its scale. A collider on a child of its body's object keeps the place it had
/// under the body when it joined (or was last resized); moving the child later does not move the volume.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial _material = PhysicsMaterial.Default;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes = new(1);
    internal int Id;
    internal int TriggerSlot = -1;
    internal int GhostSlot = -1;
    /// <summary>
    /// The shapes are on the Jitter2 body and make contacts. Trigger volumes and the colliders of bodies that
    /// detect no collisions keep their shapes beside the solver instead: the world tests them itself.
    /// </summary>
    internal bool InSolver;
    /// <summary>The solid shapes wait to enter Jitter2's tree at the next step, query or sync.</summary>
    internal bool WaitsToEnter;

    /// <summary>A trigger volume reports what enters and leaves it and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>The collider's surface; shared between colliders. Never null.</summary>
    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(Material), $"physics material of collider on '{GameObject.Name}' must not be null");
            if (Body is not null) World!.ApplyMaterial(Body);
        }
    }

    /// <summary>The rigid body this collider moves with; null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The world-space box around the collider, from its object's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            var list = PhysicsWorld.ScratchPrimitives;
            list.Clear();
            var t = Transform;
            AddPrimitives(list, Abs(t.LossyScale));
            var rotation = t.Rotation;
            var position = t.Position;
            Bounds? result = null;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                var pose = Matrix4x4.CreateFromQuaternion(rotation * p.Rotation) * Matrix4x4.CreateTranslation(position + Vector3.Transform(p.Center, rotation));
                var b = Bounds.FromCenterExtents(Vector3.Zero, p.LocalExtents).Transformed(pose);
                if (result is { } sofar) { sofar.Encapsulate(b); result = sofar; }
                else result = b;
            }
            list.Clear();
            return result ?? new Bounds(position, Vector3.Zero);
        }
    }

    /// <summary>Adds the collider's convex pieces in its object's frame, with <paramref name="scale"/> applied.</summary>
    internal abstract void AddPrimitives(List<ShapePrimitive> into, Vector3 scale);

    /// <summary>Call after a change of size, centre or trigger flag: the world rebuilds the collider's shapes.</summary>
    protected void GeometryChanged()
    {
        if (Body is not null) World!.RebuildShapes(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AttachCollider(this);

    protected internal override void OnDisable() => World?.DetachCollider(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private protected static void GuardPositive(float value, string what, Component owner)
    {
        if (!float.IsFinite(value) || value <= 0f)
            throw new ArgumentOutOfRangeException(what, value, $"{what} of {owner.GetType().Name} on '{owner.GameObject.Name}' must be positive and finite");
    }

    private protected static void GuardPositive(Vector3 value, string what, Component owner)
    {
        if (!JitterMath.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            throw new ArgumentOutOfRangeException(what, value, $"{what} of {owner.GetType().Name} on '{owner.GameObject.Name}' must be positive and finite in every axis");
    }

    private protected static void GuardFinite(Vector3 value, string what, Component owner)
    {
        if (!JitterMath.IsFinite(value))
            throw new ArgumentOutOfRangeException(what, value, $"{what} of {owner.GetType().Name} on '{owner.GameObject.Name}' must be finite");
    }
}
