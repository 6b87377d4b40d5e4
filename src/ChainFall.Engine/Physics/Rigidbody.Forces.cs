using System.Numerics;
using Jitter2.LinearMath;

namespace ChainFall.Engine.Physics;

public sealed partial class Rigidbody
{
    // Continuous forces wait for the next fixed step: velocity change per second, linear and angular.
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingAngularAcceleration;
    internal bool HasPendingForce;

    /// <summary>Pushes the body through its centre of mass. Kinematic bodies and bodies not in the world ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        GuardFinite(force, "force");
        if (!AcceptsForces) return;
        ApplyLinear(force, mode);
        WakeForPush();
    }

    /// <summary>Pushes the body at a world point: off-centre pushes turn it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        GuardFinite(force, "force");
        GuardFinite(position, "force position");
        if (!AcceptsForces) return;
        ApplyLinear(force, mode);
        var torque = Vector3.Cross(position - Body!.Jitter.Position.ToNumerics(), force);
        ApplyAngular(torque, mode);
        WakeForPush();
    }

    /// <summary>Turns the body about a world axis; the length of <paramref name="torque"/> is its strength.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        GuardFinite(torque, "torque");
        if (!AcceptsForces) return;
        ApplyAngular(torque, mode);
        WakeForPush();
    }

    /// <summary>
    /// A blast at <paramref name="centre"/>: the body is pushed away from the centre (lowered by
    /// <paramref name="upwardsModifier"/>, which lifts what it throws) with a strength that falls off linearly
    /// from <paramref name="power"/> at the centre to nothing at <paramref name="radius"/>, measured to the nearest
    /// point of the boxes around the body's colliders, where the push is applied (so it also turns the body).
    /// A radius of 0 pushes with full power at any distance.
    /// </summary>
    public void AddExplosionForce(float power, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        GuardFinite(power, "explosion power");
        GuardFinite(centre, "explosion centre");
        GuardFinite(radius, "explosion radius");
        GuardFinite(upwardsModifier, "explosion upwards modifier");
        if (!AcceptsForces) return;

        var body = Body!;
        var nearest = World!.NearestPointOnBody(body, centre);
        float distance = Vector3.Distance(nearest, centre);
        if (radius > 0f && distance > radius) return;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;

        var origin = new Vector3(centre.X, centre.Y - upwardsModifier, centre.Z);
        var direction = nearest - origin;
        if (direction.LengthSquared() < 1e-12f) direction = body.Jitter.Position.ToNumerics() - origin;
        if (direction.LengthSquared() < 1e-12f) direction = Vector3.UnitY;
        var force = Vector3.Normalize(direction) * (power * falloff);
        AddForceAtPosition(force, nearest, mode);
    }

    private bool AcceptsForces => Body is not null && !_isKinematic;

    private float InverseSolverMass => 1f / MathF.Max(_mass, MinimumSolverMass);

    private void ApplyLinear(Vector3 force, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: QueueLinear(force * InverseSolverMass); break;
            case ForceMode.Acceleration: QueueLinear(force); break;
            case ForceMode.Impulse: AddVelocity(force * InverseSolverMass); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, $"unknown force mode for rigid body on '{ObjectName}'");
        }
    }

    private void ApplyAngular(Vector3 torque, ForceMode mode)
    {
        var j = torque.ToJ();
        // The acceleration modes ignore mass: torque is taken as a change of angular velocity directly.
        var change = mode is ForceMode.Force or ForceMode.Impulse
            ? JVector.Transform(j, Body!.Jitter.Data.InverseInertiaWorld).ToNumerics()
            : torque;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            PendingAngularAcceleration += change;
            MarkPending();
        }
        else
        {
            var w = Body!.Jitter.AngularVelocity.ToNumerics() + change;
            Body.Jitter.AngularVelocity = w.ToJ();
        }
    }

    private void QueueLinear(Vector3 acceleration)
    {
        PendingAcceleration += acceleration;
        MarkPending();
    }

    private void MarkPending()
    {
        if (HasPendingForce) return;
        HasPendingForce = true;
        World!.QueueForce(this);
    }

    private void AddVelocity(Vector3 change)
    {
        var v = Body!.Jitter.Velocity.ToNumerics() + change;
        Body.Jitter.Velocity = v.ToJ();
    }

    /// <summary>Turns the continuous forces gathered since the last step into velocity over <paramref name="dt"/>.</summary>
    internal void ApplyPendingForces(float dt)
    {
        HasPendingForce = false;
        var a = PendingAcceleration;
        var alpha = PendingAngularAcceleration;
        PendingAcceleration = default;
        PendingAngularAcceleration = default;
        if (!AcceptsForces) return;
        if (a != Vector3.Zero) AddVelocity(a * dt);
        if (alpha != Vector3.Zero) Body!.Jitter.AngularVelocity = (Body.Jitter.AngularVelocity.ToNumerics() + alpha * dt).ToJ();
    }
}
