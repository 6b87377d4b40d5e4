namespace ChainFall.Engine.Physics;

/// <summary>
/// A component that wants to hear when a trigger volume and another collider start and stop overlapping.
/// Sent to both sides: the trigger's object hears of what entered, the entering object hears of the trigger.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
