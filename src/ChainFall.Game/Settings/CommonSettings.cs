namespace ChainFall.Game.Settings;

/// <summary>Common gameplay settings from the catalogue.</summary>
/// <remarks>The flow receives this record but times the end of a level from the remote parameter of the same name.</remarks>
public sealed class CommonSettings
{
    public CommonSettings(float endLevelDelay = 2f) => EndLevelDelay = endLevelDelay;

    public float EndLevelDelay { get; }
}
