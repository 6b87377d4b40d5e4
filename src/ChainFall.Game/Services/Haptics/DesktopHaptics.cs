using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Services.Haptics;

/// <summary>A desktop has no motor: each pulse is written to the debug log instead.</summary>
public sealed class DesktopHaptics : IHapticsPlugin
{
    private readonly DebugLog _log;

    public DesktopHaptics(DebugLog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public void Selection() => _log.Write("haptics: selection");
    public void ImpactLight() => _log.Write("haptics: impact light");
    public void ImpactMedium() => _log.Write("haptics: impact medium");
    public void ImpactHeavy() => _log.Write("haptics: impact heavy");
}
