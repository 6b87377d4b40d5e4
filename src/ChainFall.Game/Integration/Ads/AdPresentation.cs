namespace ChainFall.Game.Integration.Ads;

public enum AdKind
{
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// A full-screen ad being shown: what the overlay draws. An interstitial can be closed once its
/// countdown has run out; a rewarded video can be closed at any time, but grants its reward only when
/// watched to the end.
/// </summary>
public sealed class AdPresentation
{
    internal AdPresentation(AdKind kind, double length)
    {
        Kind = kind;
        Length = length;
    }

    public AdKind Kind { get; }
    /// <summary>Seconds the ad runs.</summary>
    public double Length { get; }
    /// <summary>Seconds shown so far; stands still while the application is paused.</summary>
    public double Elapsed { get; internal set; }
    public double Remaining => Math.Max(0, Length - Elapsed);
    public bool IsFinished => Elapsed >= Length;
    /// <summary>A rewarded video that ran to its end; its reward was granted.</summary>
    public bool Rewarded { get; internal set; }
    public bool CanClose => Kind == AdKind.RewardedVideo || IsFinished;
    /// <summary>The text of the overlay's title.</summary>
    public string Title => Kind == AdKind.RewardedVideo ? "Advertisement · rewarded video" : "Advertisement";
}
