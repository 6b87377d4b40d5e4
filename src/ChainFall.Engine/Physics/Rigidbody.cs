using System.Numerics;
using Jitter2.Dynamics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

/// <summary>
/// Puts its object under physics: the colliders on the object and its descendants move as one body. A dynamic
/// body is moved by the world and writes its pose to the transform after each fixed step; a kinematic body
/// follows its transform (or its own velocity) and pushes dynamic bodies without being pushed.
/// </summary>
public sealed partial class Rigidbody : Component
{
    /// <summary>The smallest mass the solver is given; a mass of 0 means "pushes nothing".</summary>
    public const float MinimumSolverMass = 1e-6f;

    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private bool _continuousCollision;
    private RigidbodyConstraints _constraints;
    private float _drag;
    private float _angularDrag = 0.05f;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;

    /// <summary>Mass in kilograms, 0 or more. Inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(Mass), value, $"mass of rigid body on '{ObjectName}' must be finite and not negative");
            if (_mass == value) return;
            _mass = value;
            if (Body is not null) World!.ApplyMass(Body);
        }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces. Switching keeps the pose.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) World!.ApplyMotionType(Body);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.Jitter.AffectedByGravity = value; }
    }

    /// <summary>When off, the body passes through everything and reports no contacts; triggers still see it.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (Body is not null) World!.RebuildAllShapes(Body);
        }
    }

    /// <summary>Air resistance: the share of linear speed lost per second, roughly. 0 by default.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(Drag), value, $"drag of rigid body on '{ObjectName}' must be finite and not negative");
            _drag = value;
            if (Body is not null) World!.ApplyDamping(Body);
        }
    }

    /// <summary>Resistance to turning: the share of angular speed lost per second, roughly. 0.05 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(AngularDrag), value, $"angular drag of rigid body on '{ObjectName}' must be finite and not negative");
            _angularDrag = value;
            if (Body is not null) World!.ApplyDamping(Body);
        }
    }

    /// <summary>
    /// Sweeps the body between steps so that it cannot pass through thin things when fast (a fired ball).
    /// Costs extra work per step: for the few fast bodies only.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set { _continuousCollision = value; if (Body is not null) Body.Jitter.EnableCcd = value; }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (((int)value & ~(int)RigidbodyConstraints.FreezeAll) != 0)
                throw new ArgumentOutOfRangeException(nameof(Constraints), value, $"constraints of rigid body on '{ObjectName}' hold unknown flags");
            _constraints = value;
            if (Body is not null) Body.Jitter.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : Body.Jitter.Velocity.ToNumerics();
        set
        {
            GuardFinite(value, nameof(Velocity));
            if (Body is null) return;
            Body.Jitter.Velocity = value.ToJ();
            if (value != Vector3.Zero) WakeForPush();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : Body.Jitter.AngularVelocity.ToNumerics();
        set
        {
            GuardFinite(value, nameof(AngularVelocity));
            if (Body is null) return;
            Body.Jitter.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) WakeForPush();
        }
    }

    /// <summary>The body's position as the world sees it (the transform's until the next fixed step).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Jitter.Position.ToNumerics();

    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Jitter.Orientation.ToNumerics();

    /// <summary>True while the body rests and the world skips it; a touch, a force or a velocity wakes it.</summary>
    public bool IsSleeping => Body is null || !Body.Jitter.IsActive;

    /// <summary>Stops the body and puts it (with what rests on it) to sleep within the next fixed steps.</summary>
    public void Sleep()
    {
        if (Body is null) return;
        if (!_isKinematic)
        {
            Body.Jitter.Velocity = Jitter2.LinearMath.JVector.Zero;
            Body.Jitter.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
        Body.Jitter.SetActivationState(false);
    }

    /// <summary>Wakes the body from the next fixed step.</summary>
    public void WakeUp()
    {
        if (Body is not null) WakeForPush();
    }

    // Every push wakes the body through here, so that the world keeps it awake in the next step even if
    // that is the step in which it would have fallen asleep.
    private void WakeForPush()
    {
        Body!.Jitter.SetActivationState(true);
        World!.NotePush();
    }

    /// <summary>The body is in the world: its object is active and it is enabled.</summary>
    public bool IsSimulated => Body is not null;

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddRigidbody(this);

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    internal string ObjectName => GameObject.Name;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private void GuardFinite(Vector3 value, string what)
    {
        if (!JitterMath.IsFinite(value))
            throw new ArgumentException($"{what} of rigid body on '{ObjectName}' must be finite, got {value}", what);
    }

    private void GuardFinite(float value, string what)
    {
        if (!float.IsFinite(value))
            throw new ArgumentException($"{what} of rigid body on '{ObjectName}' must be finite, got {value}", what);
    }
}
