using System.Numerics;
using Jitter2.Dynamics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="Rigidbody"/> with the colliders under it, or a single
/// static collider. Remembers the transform pose it last exchanged with the body.
/// </summary>
internal sealed class PhysicsBody : IMoveListener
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
    /// <summary>In the world's list of bodies to place before the next step.</summary>
    public bool PushQueued;
    // The pose last written to the transform: an awake body that did not move leaves its transform alone.
    public Jitter2.LinearMath.JVector WrittenPosition;
    public Jitter2.LinearMath.JQuaternion WrittenOrientation;
    public Vector3 SyncedScale;
    /// <summary>Index in the world's body list.</summary>
    public int Slot = -1;
    /// <summary>
    /// The step in which the body last moved, by the solver or by its transform (a move between steps counts for
    /// the next one). Trigger overlaps of pairs where neither side moved are kept as they were.
    /// </summary>
    public long MovedInStep = -1;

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

    void IMoveListener.TransformMoved() => World.QueuePush(this);

    public override string ToString() => $"PhysicsBody({Transform.Name}, {(IsStatic ? "static" : Owner!.IsKinematic ? "kinematic" : "dynamic")})";
}
