using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChainFall.Bench;

/// <summary>
/// A bare Jitter2 world holding the same bodies as a scene at one moment: every solid collider of the scene
/// becomes a shape of the same size on a body with the same pose, mass, velocities, surface and damping, and
/// the world steps with the engine's settings and its rule for worker threads. It is what the game's physics
/// would cost without the game: no fall tests, no callbacks, no pose write-back.
/// </summary>
public sealed class JitterMirror : IDisposable
{
    private readonly World _world;
    private readonly int _multiThreadMinimum;
    private readonly bool _multiThreaded;

    public JitterMirror(Scene scene, PhysicsWorld settings)
    {
        _world = new World
        {
            SubstepCount = settings.SubstepCount,
            SolverIterations = settings.SolverIterations,
            ThreadModel = World.ThreadModelType.Regular,
            Gravity = Convert(settings.Gravity),
        };
        if (settings.Deterministic) _world.SolveMode = SolveMode.Deterministic;
        _multiThreaded = settings.MultiThreaded;
        _multiThreadMinimum = settings.MultiThreadMinimumActiveBodies;
        foreach (var collider in scene.FindObjectsOfType<Collider>()) Add(collider);
        foreach (var (rb, body) in _bodies)
        {
            Match(rb, body);
            if (rb.IsSleeping) body.SetActivationState(false);
        }
    }

    private readonly Dictionary<Rigidbody, RigidBody> _bodies = new();

    public int BodyCount => _world.RigidBodies.Count;

    private void Add(Collider collider)
    {
        if (collider.IsTrigger || !collider.IsActiveAndEnabled) return;
        var rb = collider.AttachedRigidbody;
        RigidBody body;
        Vector3 bodyPosition;
        Quaternion bodyRotation;
        if (rb is null)
        {
            body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            bodyPosition = collider.Transform.Position;
            bodyRotation = collider.Transform.Rotation;
        }
        else
        {
            bodyPosition = rb.Position;
            bodyRotation = rb.Rotation;
            if (!_bodies.TryGetValue(rb, out body!))
            {
                body = _world.CreateRigidBody();
                _bodies.Add(rb, body);
            }
        }
        body.BeginCollide -= MeetHalfway;
        body.BeginCollide += MeetHalfway;
        body.Position = Convert(bodyPosition);
        body.Orientation = new JQuaternion(bodyRotation.X, bodyRotation.Y, bodyRotation.Z, bodyRotation.W);
        body.Friction = collider.Material.Friction;
        body.Restitution = collider.Material.Bounciness;
        // The shape sits where the collider sits relative to its body.
        var toBody = Quaternion.Inverse(bodyRotation);
        var offset = Vector3.Transform(collider.Transform.Position - bodyPosition, toBody);
        var turn = toBody * collider.Transform.Rotation;
        foreach (var shape in Shapes(collider, collider.Transform.LossyScale, offset, turn))
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Gives the mirrored body of <paramref name="rb"/> its present pose, motion type, mass and velocities (a fired ball), and wakes it.</summary>
    public void Follow(Rigidbody rb)
    {
        if (!_bodies.ContainsKey(rb))
            foreach (var collider in rb.GameObject.GetComponentsInChildren<Collider>()) Add(collider);
        var body = _bodies[rb];
        body.Position = Convert(rb.Position);
        body.Orientation = new JQuaternion(rb.Rotation.X, rb.Rotation.Y, rb.Rotation.Z, rb.Rotation.W);
        Match(rb, body);
        body.SetActivationState(true);
    }

    /// <summary>
    /// Takes over what the game changed on its bodies since the last call without moving them: a domino frozen where
    /// it lies (kinematic) and a chain's weight. Poses and velocities stay Jitter2's own.
    /// </summary>
    public void TakeOverChanges()
    {
        foreach (var (rb, body) in _bodies)
        {
            bool kinematic = body.MotionType == MotionType.Kinematic;
            if (rb.IsKinematic != kinematic)
            {
                body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                if (rb.IsKinematic) body.Velocity = body.AngularVelocity = JVector.Zero;
            }
            if (!rb.IsKinematic && MathF.Abs(body.Mass - rb.Mass) > 1e-4f) body.SetMassInertia(MathF.Max(rb.Mass, 1e-6f));
        }
    }

    private static void Match(Rigidbody rb, RigidBody body)
    {
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic) body.SetMassInertia(MathF.Max(rb.Mass, 1e-6f));
        body.Velocity = Convert(rb.Velocity);
        body.AngularVelocity = Convert(rb.AngularVelocity);
        body.EnableCcd = rb.ContinuousCollision;
        body.Damping = (1f - 1f / (1f + rb.Drag * PlayedGame.FrameTime), 1f - 1f / (1f + rb.AngularDrag * PlayedGame.FrameTime));
    }

    /// <summary>Dynamic bodies whose up axis leans more than about 37 degrees.</summary>
    public int Leaning => _bodies.Values.Count(b => b.MotionType == MotionType.Dynamic && JVector.Transform(JVector.UnitY, b.Orientation).Y < 0.8f);

    public int ActiveCount => _world.RigidBodies.ActiveCount;

    public void Step(float dt) => _world.Step(dt, _multiThreaded && _world.RigidBodies.ActiveCount >= _multiThreadMinimum);

    // As in the engine: two surfaces meet halfway (Jitter2 alone would take the larger of the two values).
    private static void MeetHalfway(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        data.Friction = (arbiter.Body1.Friction + arbiter.Body2.Friction) * 0.5f;
        data.Restitution = (arbiter.Body1.Restitution + arbiter.Body2.Restitution) * 0.5f;
    }

    private static IEnumerable<RigidBodyShape> Shapes(Collider collider, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        switch (collider)
        {
            case BoxCollider box:
                yield return Placed(new BoxShape(box.Size.X * scale.X, box.Size.Y * scale.Y, box.Size.Z * scale.Z), offset + Vector3.Transform(box.Center * scale, turn), turn);
                break;
            case SphereCollider sphere:
                yield return Placed(new SphereShape(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))), offset + Vector3.Transform(sphere.Center * scale, turn), turn);
                break;
            case CompoundCollider compound:
                foreach (var part in compound.Boxes)
                    yield return Placed(new BoxShape(part.Size.X * scale.X, part.Size.Y * scale.Y, part.Size.Z * scale.Z),
                        offset + Vector3.Transform(part.Center * scale, turn), turn * part.Rotation);
                break;
            default:
                throw new NotSupportedException($"the bench mirrors boxes, spheres and compounds, not {collider.GetType().Name} of {collider.GameObject.Name}");
        }
    }

    private static RigidBodyShape Placed(RigidBodyShape shape, Vector3 offset, Quaternion turn)
    {
        if (offset.LengthSquared() < 1e-12f && Quaternion.Dot(turn, Quaternion.Identity) > 0.999999f) return shape;
        return new TransformedShape(shape, Convert(offset), JMatrix.CreateFromQuaternion(new JQuaternion(turn.X, turn.Y, turn.Z, turn.W)));
    }

    private static JVector Convert(Vector3 v) => new(v.X, v.Y, v.Z);

    public void Dispose() => _world.Dispose();
}
