using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly SwapRemoveList<PhysicsBody> _bodies = new(static body => ref body.Slot);
    // Bodies whose transform moved (or whose shapes were rebuilt) since the last step: only these are placed, so
    // a stage standing still costs nothing here however many bodies it holds.
    private readonly List<PhysicsBody> _pushQueue = new();
    private readonly List<Collider> _takeOver = new();
    private readonly List<Collider> _rehome = new();
    private readonly List<Rigidbody> _forced = new();
    private int _nextColliderId;
    private Rigidbody? _leaving;

    // ---- rigid bodies ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null || IsDisposed) return;
        rb.World = this;
        var t = rb.Transform;
        var jitter = _world.CreateRigidBody();
        var body = new PhysicsBody(this, jitter, t, rb);
        jitter.Position = t.Position.ToJ();
        jitter.Orientation = t.Rotation.ToJ();
        jitter.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jitter.AffectedByGravity = rb.UseGravity;
        jitter.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        jitter.EnableCcd = rb.ContinuousCollision;
        body.SyncedScale = t.LossyScale;
        Register(body);
        rb.Body = body;
        ApplyDamping(body);

        // Colliders already on the object or below it, static until now, move over to the new body.
        _takeOver.Clear();
        rb.GameObject.GetComponentsInChildren(_takeOver);
        for (int i = 0; i < _takeOver.Count; i++)
        {
            var c = _takeOver[i];
            if (c.IsActiveAndEnabled && c.Body != body && FindRigidbody(c) == rb)
            {
                DetachCollider(c);
                AttachTo(c, body);
            }
        }
        _takeOver.Clear();
        ApplyMass(body);
        ApplyMaterial(body);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        _rehome.Clear();
        _rehome.AddRange(body.Colliders);
        EndContactsOf(body, null);
        for (int i = 0; i < _rehome.Count; i++)
        {
            var c = _rehome[i];
            EndTriggersOf(c);
            Unclassify(c);
            c.Shapes.Clear();
            c.InSolver = false;
            c.Body = null;
        }
        body.Colliders.Clear();
        Unregister(body);
        rb.Body = null;
        // The colliders stay in the world when only the rigid body went: as static, or under an ancestor's body.
        _leaving = rb;
        try
        {
            for (int i = 0; i < _rehome.Count; i++)
                if (_rehome[i].IsActiveAndEnabled) AttachCollider(_rehome[i]);
        }
        finally { _leaving = null; }
        _rehome.Clear();
    }

    /// <summary>
    /// The body's mass, and its inertia from its solid shapes scaled to that mass, as Jitter2 would work it out
    /// from the shapes it holds; worked out here from the colliders' own shapes, so that a push before the
    /// shapes entered the tree (at the next step) turns the body as it will turn after.
    /// </summary>
    internal void ApplyMass(PhysicsBody body)
    {
        var rb = body.Owner;
        if (rb is null) return;
        float mass = MathF.Max(rb.Mass, Rigidbody.MinimumSolverMass);
        var inertia = JSymmetricMatrix.Zero;
        float shapesMass = 0f;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (!c.InSolver) continue;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
                inertia += shapeInertia;
                shapesMass += shapeMass;
            }
        }
        // Without solid shapes Jitter2 takes a unit inertia for a unit mass.
        var inverseInertia = JSymmetricMatrix.Identity;
        float inverseShapesMass = 1f;
        if (shapesMass > 0f)
        {
            if (!JSymmetricMatrix.Inverse(inertia, out inverseInertia))
                throw new InvalidOperationException($"the shapes of the rigid body on '{rb.ObjectName}' have no usable inertia");
            inverseShapesMass = 1f / shapesMass;
        }
        body.Jitter.SetMassInertia(JSymmetricMatrix.Multiply(inverseInertia, 1f / (inverseShapesMass * mass)), 1f / mass, setAsInverse: true);
    }

    /// <summary>Drag per second becomes Jitter2's loss per step: v ← v / (1 + drag · dt).</summary>
    internal void ApplyDamping(PhysicsBody body)
    {
        var rb = body.Owner!;
        float dt = Runtime.Time.FixedDeltaTime;
        body.Jitter.Damping = (StepLoss(rb.Drag, dt), StepLoss(rb.AngularDrag, dt));
    }

    private static float StepLoss(float perSecond, float dt) => Math.Clamp(1f - 1f / (1f + perSecond * dt), 0f, 1f);

    internal void ApplyMotionType(PhysicsBody body)
    {
        var rb = body.Owner!;
        var j = body.Jitter;
        // Jitter2 drops a body's contacts when its motion changes, without ending them: they end here, and the
        // contacts that still touch begin again in the next step (a kinematic body keeps touching dynamic ones).
        EndContactsOf(body, null);
        if (rb.IsKinematic)
        {
            // A kinematic body moves by its velocity; one that was falling would drift on. It stops where it is.
            j.MotionType = MotionType.Kinematic;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.MotionType = MotionType.Dynamic;
            ApplyMass(body);
        }
        DropJitterContacts(body);
        j.SetActivationState(true);
        _pushedSinceStep = true;
    }

    internal void ApplyMaterial(PhysicsBody body)
    {
        // Each new contact takes the mean of its two colliders' surfaces; the body's own values (the first solid
        // collider's) are only Jitter2's fallback.
        Collider? first = null;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (!c.IsTrigger) { first = c; break; }
            first ??= c;
        }
        var m = first?.Material ?? PhysicsMaterial.Default;
        body.Jitter.Friction = m.Friction;
        body.Jitter.Restitution = m.Bounciness;
    }

    internal void QueueForce(Rigidbody rb) => _forced.Add(rb);

    private void ApplyQueuedForces(float dt)
    {
        for (int i = 0; i < _forced.Count; i++) _forced[i].ApplyPendingForces(dt);
        _forced.Clear();
    }

    // ---- colliders ----

    internal void AttachCollider(Collider c)
    {
        if (IsDisposed) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        var rb = FindRigidbody(c);
        if (rb is not null)
        {
            // A rigid body waking later on the same object takes the collider over then.
            if (rb.Body is null) { DetachCollider(c); return; }
            if (c.Body == rb.Body) return;
            DetachCollider(c);
            AttachTo(c, rb.Body);
            ApplyMass(rb.Body);
            return;
        }
        if (c.Body is not null && c.Body.IsStatic) return;
        DetachCollider(c);
        var t = c.Transform;
        var jitter = _world.CreateRigidBody();
        jitter.MotionType = MotionType.Static;
        jitter.Position = t.Position.ToJ();
        jitter.Orientation = t.Rotation.ToJ();
        var body = new PhysicsBody(this, jitter, t, null) { SyncedScale = t.LossyScale };
        Register(body);
        AttachTo(c, body);
    }

    internal void DetachCollider(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        EndContactsOf(body, c);
        EndTriggersOf(c);
        Unclassify(c);
        RemoveShapes(c);
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.IsStatic) Unregister(body);
        else { ApplyMass(body); ApplyMaterial(body); }
    }

    internal void RebuildShapes(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        EndContactsOf(body, c);
        RemoveShapes(c);
        BuildShapes(c, body);
        Classify(c);
        ApplyMass(body);
        ApplyMaterial(body);
        body.SyncedPoseVersion = int.MinValue;
        QueuePush(body);
    }

    internal void RebuildAllShapes(PhysicsBody body)
    {
        for (int i = 0; i < body.Colliders.Count; i++) RebuildShapes(body.Colliders[i]);
    }

    private void AttachTo(Collider c, PhysicsBody body)
    {
        c.Body = body;
        c.World = this;
        body.Colliders.Add(c);
        BuildShapes(c, body);
        Classify(c);
        ApplyMaterial(body);
        body.SyncedPoseVersion = int.MinValue;
        QueuePush(body);
    }

    /// <summary>The nearest enabled rigid body on the collider's object or an ancestor (not one being removed).</summary>
    private Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled && rb != _leaving) return rb;
        }
        return null;
    }

    private void BuildShapes(Collider c, PhysicsBody body)
    {
        var primitives = ScratchPrimitives;
        primitives.Clear();
        var ct = c.Transform;
        c.AddPrimitives(primitives, Collider.Abs(ct.LossyScale));

        // Where the collider's object sits in the body's frame (the body has no scale of its own).
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
        if (ct != body.Transform)
        {
            var inv = Quaternion.Inverse(body.Transform.Rotation);
            relRot = Quaternion.Normalize(inv * ct.Rotation);
            relPos = Vector3.Transform(ct.Position - body.Transform.Position, inv);
        }

        c.InSolver = !c.IsTrigger && (body.Owner?.DetectCollisions ?? true);
        for (int i = 0; i < primitives.Count; i++)
        {
            var p = primitives[i];
            if (p.IsDegenerate) continue;
            c.Shapes.Add(MakeShape(c, p, relPos + Vector3.Transform(p.Center, relRot), Quaternion.Normalize(relRot * p.Rotation)));
        }
        primitives.Clear();
        if (c.InSolver && c.Shapes.Count > 0) QueueEntry(c);
    }

    private static RigidBodyShape MakeShape(Collider c, ShapePrimitive p, Vector3 position, Quaternion rotation)
    {
        bool placed = position.LengthSquared() > 1e-12f || MathF.Abs(rotation.W) < 0.9999999f;
        if (!placed)
        {
            return p.Kind switch
            {
                PrimitiveKind.Box => new ColliderBoxShape(c, p.Size.ToJ()),
                PrimitiveKind.Sphere => new ColliderSphereShape(c, p.Radius),
                _ => new ColliderCapsuleShape(c, p.Radius, p.Length),
            };
        }
        RigidBodyShape inner = p.Kind switch
        {
            PrimitiveKind.Box => new BoxShape(p.Size.ToJ()),
            PrimitiveKind.Sphere => new SphereShape(p.Radius),
            _ => new CapsuleShape(p.Radius, p.Length),
        };
        return new ColliderTransformedShape(c, inner, position.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    private void RemoveShapes(Collider c)
    {
        var body = c.Body;
        if (body is not null && c.InSolver && !IsDisposed)
            for (int i = 0; i < c.Shapes.Count; i++)
                if (HasEntered(c.Shapes[i])) body.Jitter.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
        c.InSolver = false;
    }

    private void Register(PhysicsBody body)
    {
        _bodies.Add(body);
        QueuePush(body);
        // Room for a few contacts per body is made while the stage loads, not while dominoes fall.
        if (_openContacts.EnsureCapacity(0) < _bodies.Count * 3)
        {
            _openContacts.EnsureCapacity(_bodies.Count * 6);
            _pendingContacts.EnsureCapacity(_bodies.Count * 2);
        }
    }

    private void Unregister(PhysicsBody body)
    {
        if (!_bodies.Contains(body) || IsDisposed) return;
        _bodies.Remove(body);
        _world.Remove(body.Jitter);
    }

    // ---- transforms ----

    /// <summary>
    /// Places every body whose transform moved since the last step where its transform now is, so that queries
    /// made before the next step see it there. The step does this by itself.
    /// </summary>
    public void SyncTransforms()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        PushTransforms();
        EnterWaitingShapes();
    }

    internal void QueuePush(PhysicsBody body)
    {
        if (body.PushQueued || body.Slot < 0) return;
        body.PushQueued = true;
        _pushQueue.Add(body);
    }

    /// <summary>Before the step: bodies whose transform moved since the last exchange are placed there.</summary>
    private void PushTransforms()
    {
        for (int i = 0; i < _pushQueue.Count; i++)
        {
            var body = _pushQueue[i];
            body.PushQueued = false;
            if (body.Slot < 0) continue;
            var t = body.Transform;
            t.WakeOnMove(body);
            if (t.PoseVersion == body.SyncedPoseVersion) continue;
            body.MovedInStep = StepCount;
            var j = body.Jitter;
            j.Position = t.Position.ToJ();
            j.Orientation = t.Rotation.ToJ();
            body.SyncedPoseVersion = t.PoseVersion;
            var scale = t.LossyScale;
            if (scale != body.SyncedScale)
            {
                body.SyncedScale = scale;
                RebuildAllShapes(body);
                body.SyncedPoseVersion = t.PoseVersion;
            }
            if (!body.IsStatic)
            {
                j.SetActivationState(true);
                // A dynamic body moved by hand must not fall asleep where it was put, as a push must not be lost.
                if (!body.Owner!.IsKinematic) _pushedSinceStep = true;
            }
        }
        _pushQueue.Clear();
    }

    /// <summary>After the step: every awake body writes its pose to its transform.</summary>
    private void PullTransforms()
    {
        var active = _world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var j = active[i];
            // The world's own null body carries no tag.
            if (j.Tag is not PhysicsBody body || body.IsStatic) continue;
            body.MovedInStep = StepCount;
            var t = body.Transform;
            var position = j.Position;
            var orientation = j.Orientation;
            if (!IsFinite(position, orientation))
            {
                StopRunaway(j, t);
                continue;
            }
            if (t.PoseVersion == body.SyncedPoseVersion && SamePose(position, orientation, body)) continue;
            WritePose(body, position.ToNumerics(), orientation.ToNumerics());
            body.WrittenPosition = position;
            body.WrittenOrientation = orientation;
            body.SyncedPoseVersion = t.PoseVersion;
        }
    }

    private static bool IsFinite(in JVector p, in JQuaternion q) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // A body flung beyond what a float holds comes out of the solver at infinity. Its transform refuses such a
    // pose, and thrown on, that refusal would end every later step before the other bodies were written back:
    // the body is stopped where its transform last stood instead.
    private void StopRunaway(RigidBody j, Transform t)
    {
        Runtime.Log.Write($"physics: '{t.Name}' flew beyond the range of numbers ({j.Position.ToNumerics()}); it is stopped where it last stood");
        j.Position = t.Position.ToJ();
        j.Orientation = t.Rotation.ToJ();
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
    }

    // Awake bodies at rest tremble by millionths of a unit; their transforms need not follow every tremor.
    private const float PoseTolerance = 1e-5f;

    private static bool SamePose(in JVector position, in JQuaternion orientation, PhysicsBody body)
    {
        var p = body.WrittenPosition;
        var q = body.WrittenOrientation;
        return MathF.Abs(position.X - p.X) <= PoseTolerance && MathF.Abs(position.Y - p.Y) <= PoseTolerance && MathF.Abs(position.Z - p.Z) <= PoseTolerance
            && MathF.Abs(orientation.X - q.X) <= PoseTolerance && MathF.Abs(orientation.Y - q.Y) <= PoseTolerance
            && MathF.Abs(orientation.Z - q.Z) <= PoseTolerance && MathF.Abs(orientation.W - q.W) <= PoseTolerance;
    }

    /// <summary>
    /// Places a body's transform at the body's world pose. Under an unscaled parent (a stage root) the local pose
    /// follows from the parent's rotation alone, which spares the matrix inversion the general path needs for every
    /// domino. The body keeps listening to its transform: its own write is no move to push back before the next step.
    /// </summary>
    private static void WritePose(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        var t = body.Transform;
        var parent = t.Parent;
        if (parent is null || parent.LossyScale != Vector3.One)
        {
            t.PlaceFor(body, position, rotation, local: false);
            return;
        }
        var inverse = Quaternion.Conjugate(parent.Rotation);
        t.PlaceFor(body, Vector3.Transform(position - parent.Position, inverse), inverse * rotation, local: true);
    }

    /// <summary>The point of the body's colliders' bounds nearest to <paramref name="point"/>.</summary>
    internal Vector3 NearestPointOnBody(PhysicsBody body, Vector3 point)
    {
        Vector3 best = body.Jitter.Position.ToNumerics();
        float bestDistance = float.MaxValue;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateBoundingBox(body.Jitter.Orientation, body.Jitter.Position, out JBoundingBox box);
                var near = Vector3.Clamp(point, box.Min.ToNumerics(), box.Max.ToNumerics());
                float d = Vector3.DistanceSquared(near, point);
                if (d < bestDistance) { bestDistance = d; best = near; }
            }
        }
        return best;
    }
}
