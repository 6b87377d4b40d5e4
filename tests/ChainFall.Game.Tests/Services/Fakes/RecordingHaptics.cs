/*
 * Stands in for the haptics plugin: a pulse adds its method's name to Pulses, so a test can
 * compare kinds, count and order in one list.
 */
using ChainFall.Game.Services.Haptics;

namespace ChainFall.Game.Tests.Services.Fakes;

/// <summary>Records each pulse asked for, by name, in order.</summary>
public sealed class RecordingHaptics : IHapticsPlugin
{
    public readonly List<string> Pulses = new();
    public void Selection() => Pulses.Add(nameof(Selection));
    public void ImpactLight() => Pulses.Add(nameof(ImpactLight));
    public void ImpactMedium() => Pulses.Add(nameof(ImpactMedium));
    public void ImpactHeavy() => Pulses.Add(nameof(ImpactHeavy));
}
