/*
 * Carries the kind of ad and two flags, set only in the constructor, to handlers of the ad events;
 * a loaded banner is announced as Off with both flags false.
 */
namespace ChainFall.Game.Services.Integration;

/// <summary>Payload of the integration service's ad events.</summary>
public sealed class AdsEventArgs : EventArgs
{
    public AdsEventArgs(AdType type, bool isAvailable, bool isWatched)
    {
        Type = type;
        IsAvailable = isAvailable;
        IsWatched = isWatched;
    }

    public bool IsAvailable { get; }
    public bool IsWatched { get; }
    public AdType Type { get; }

    public override string ToString() => $"{Type} available={IsAvailable} watched={IsWatched}";
}
