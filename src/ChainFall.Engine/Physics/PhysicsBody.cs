using System.Numerics;
using Jitter2.Dynamics;

namespace ChainFall.Engine.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="Rigidbody"/> with the colliders under it, or a single
/// static collider. Remembers the transform pose it last exchanged with the body.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody jitter, Transform transform, Rigidbody? owner)
    {
        World = world;
        Jitter = jitter;
        Transform = transform;
        Owner = owner;
        jitter.Tag = this;
        jitter.BeginCollide += OnBeginCollide;
        jitter.EndCollide += OnEndCollide;
    }

    public PhysicsWorld World { get; }
    public RigidBody Jitter { get; }
    /// <summary>The transform the body follows and writes to.</summary>
    public Transform Transform { get; }
    /// <summary>The rigid body component; null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }
    public bool IsStatic => Owner is null;
    public readonly List<Collider> Colliders = new(1);

    public int SyncedPoseVersion = int.MinValue;
    public Vector3 SyncedScale;
    /// <summary>Index in the world's body list.</summary>
    public int Slot = -1;
    /// <summary>Moved this step: by the solver, or by its transform. Trigger overlaps of resting pairs are kept.</summary>
    public bool Moved;

    // Jitter2 raises these on the stepping thread, inside the step; they are queued and sent after it.
    // Both bodies of a pair raise them: only the first body's report is kept.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Jitter) World.QueueContactBegin(arbiter);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Jitter) World.QueueContactEnd(arbiter);
    }

    public override string ToString() => $"PhysicsBody({Transform.Name}, {(IsStatic ? "static" : Owner!.IsKinematic ? "kinematic" : "dynamic")})";
}
