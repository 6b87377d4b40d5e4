using ChainFall.Game.Integration.Ads;

namespace ChainFall.Game.Tests.Services.Fakes;

/// <summary>Records what the game asks of the mediation service; tests fire its callbacks from worker threads.</summary>
public sealed class FakeMediation : IAdMediation
{
    public readonly List<string> Calls = new();
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action? InterstitialReady;
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;

    public void Init(string appKey, params AdUnit[] units) => Calls.Add($"Init {appKey} {string.Join(",", units)}");
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public void OnApplicationPause(bool paused) => Calls.Add($"Pause {paused}");
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");
    public void LoadBanner(BannerSize size, BannerPosition position) => Calls.Add($"LoadBanner {size} {position}");

    /// <summary>Runs a callback on a fresh worker thread and waits for it, as a phone network would call back.</summary>
    public int OnWorker(Action callback)
    {
        int thread = 0;
        var t = new Thread(() => { thread = Environment.CurrentManagedThreadId; callback(); });
        t.Start();
        t.Join();
        return thread;
    }

    public int FireInterstitialReady() => OnWorker(() => InterstitialReady?.Invoke());
    public int FireInterstitialClosed() => OnWorker(() => InterstitialClosed?.Invoke());
    public int FireRewardedAvailability(bool available) => OnWorker(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    public int FireRewarded() => OnWorker(() => RewardedVideoAdRewarded?.Invoke(new AdPlacement("DefaultRewardedVideo", "crystals", 1)));
    public int FireBannerLoaded() => OnWorker(() => BannerLoaded?.Invoke());
}
