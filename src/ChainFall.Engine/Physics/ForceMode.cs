namespace ChainFall.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next fixed step; mass counts.</summary>
    Force = 0,
    /// <summary>An instantaneous impulse; mass counts.</summary>
    Impulse = 1,
    /// <summary>An instantaneous change of velocity; mass is ignored.</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration, applied over the next fixed step; mass is ignored.</summary>
    Acceleration = 5,
}
