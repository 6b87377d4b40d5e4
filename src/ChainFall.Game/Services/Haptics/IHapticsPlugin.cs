namespace ChainFall.Game.Services.Haptics;

/// <summary>The device's haptic pulses. The grid, bombs and the ball ask for them directly.</summary>
public interface IHapticsPlugin
{
    void Selection();
    void ImpactLight();
    void ImpactMedium();
    void ImpactHeavy();
}
