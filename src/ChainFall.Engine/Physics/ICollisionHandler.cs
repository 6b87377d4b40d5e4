namespace ChainFall.Engine.Physics;

/// <summary>
/// A component that wants to hear when its object's colliders start and stop touching others. Sent on the
/// main thread after the fixed step, to the collider's object and to the object of its rigid body.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionExit(Collision collision);
}
