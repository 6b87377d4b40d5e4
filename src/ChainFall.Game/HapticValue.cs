namespace ChainFall.Game;

/// <summary>Named pulse kinds a UI button can ask for. The values are fixed: scenes store them as numbers.</summary>
public enum HapticValue
{
    NotificationSuccess = 0,
    NotificationWarning = 1,
    NorificationError = 2,
    ImpactLight = 3,
    ImpactMedium = 4,
    ImpactHeavy = 5,
    Selection = 6,
}
