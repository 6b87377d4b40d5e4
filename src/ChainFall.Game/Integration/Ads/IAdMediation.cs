namespace ChainFall.Game.Integration.Ads;

/// <summary>The ad units a mediation service can be started with.</summary>
public enum AdUnit
{
    Interstitial,
    RewardedVideo,
    Banner,
}

public enum BannerSize
{
    /// <summary>The network's standard phone banner (320 × 50 points).</summary>
    Standard,
}

public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>Where a rewarded video was shown and what it granted. The game does not read it.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);

/// <summary>
/// An advertising-mediation service. Its notifications may arrive on any thread; a subscriber must
/// hand them to the main thread itself.
/// </summary>
public interface IAdMediation
{
    void Init(string appKey, params AdUnit[] units);
    /// <summary>Writes what the service knows of its own set-up to the log.</summary>
    void ValidateIntegration();
    void OnApplicationPause(bool paused);

    void LoadInterstitial();
    void ShowInterstitial();
    void ShowRewardedVideo();
    void LoadBanner(BannerSize size, BannerPosition position);

    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action<AdPlacement>? RewardedVideoAdRewarded;
    event Action? InterstitialReady;
    event Action? InterstitialClosed;
    event Action? BannerLoaded;
}

/// <summary>A mediation service whose clock is the game's: the integration service starts it on the game's runtime.</summary>
public interface IGameClockedMediation
{
    /// <summary>Runs the service's clock on <paramref name="runtime"/>'s game time from now on.</summary>
    void RunOn(Engine.Core.GameRuntime runtime);
}
