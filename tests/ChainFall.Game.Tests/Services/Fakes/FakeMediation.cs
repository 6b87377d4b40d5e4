using ChainFall.Game.Integration.Ads;

namespace ChainFall.Game.Tests.Services.Fakes;

/// <summary>
/// Records what the game asks of the mediation service; tests fire its callbacks from worker threads.
/// Given a journal, each call is noted there too, in one order with the other fakes sharing it.
/// </summary>
public sealed class FakeMediation : IAdMediation
{
    private readonly List<string>? _journal;
    public readonly List<string> Calls = new();

    public FakeMediation(List<string>? journal = null) => _journal = journal;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action? InterstitialReady;
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;

    public void Init(string appKey, params AdUnit[] units) => Record($"Init {appKey} {string.Join(",", units)}");
    public void ValidateIntegration() => Record("ValidateIntegration");
    public void OnApplicationPause(bool paused) => Record($"Pause {paused}");
    public void LoadInterstitial() => Record("LoadInterstitial");
    public void ShowInterstitial() => Record("ShowInterstitial");
    public void ShowRewardedVideo() => Record("ShowRewardedVideo");
    public void LoadBanner(BannerSize size, BannerPosition position) => Record($"LoadBanner {size} {position}");

    private void Record(string call)
    {
        Calls.Add(call);
        _journal?.Add("mediation " + call);
    }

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
