using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Integration.Ads;

namespace ChainFall.Game.Tests.Integration;

public class LocalAdNetworkTests : IDisposable
{
    private readonly DebugLog _log = new();
    private readonly List<string> _callbacks = new();
    private LocalAdNetwork? _network;

    public void Dispose() => _network?.Dispose();

    /// <summary>A network whose clock the test moves, with its callbacks recorded in order.</summary>
    private LocalAdNetwork Create(AdNetworkMode mode)
    {
        // The handlers are attached before Init, so no early event can be missed. The field keeps
        // the network for Dispose, which copes with a test that made none.
        var n = _network = new LocalAdNetwork(mode, _log, seed: 7, runClock: false, inlineCallbacks: true);
        n.InterstitialReady += () => _callbacks.Add("interstitial ready");
        n.InterstitialClosed += () => _callbacks.Add("interstitial closed");
        n.RewardedVideoAvailabilityChanged += a => _callbacks.Add($"rewarded available {a}");
        n.RewardedVideoAdRewarded += _ => _callbacks.Add("rewarded");
        n.BannerLoaded += () => _callbacks.Add("banner loaded");
        n.Init("1a2b3c4d", AdUnit.Interstitial, AdUnit.RewardedVideo, AdUnit.Banner);
        n.LoadInterstitial();
        n.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        return n;
    }

    [Fact]
    public void ARealisticNetworkFillsEverythingAfterItsLatency()
    {
        var n = Create(AdNetworkMode.Realistic);
        n.Advance(1.4);
        Assert.Empty(_callbacks);
        // Brings the clock to 4.1 seconds, by which time all three units have filled; at 1.4 none
        // had.
        n.Advance(2.7);
        // Sorted by text, so the test does not depend on which unit fills first.
        Assert.Equal(new[] { "banner loaded", "interstitial ready", "rewarded available True" }, _callbacks.OrderBy(c => c));
        Assert.True(n.InterstitialLoaded && n.RewardedLoaded && n.BannerVisible);
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountdown()
    {
        var n = Create(AdNetworkMode.Realistic);
        n.AutoClose = false; // the player closes it
        n.Advance(5);
        n.ShowInterstitial();
        var ad = n.Showing!;
        Assert.Equal(AdKind.Interstitial, ad.Kind);
        Assert.Equal("Advertisement", ad.Title);

        // One second short of the five-second countdown: Close returns false, raises nothing and
        // leaves the ad up.
        n.Advance(4);
        Assert.False(ad.CanClose);
        Assert.False(n.Close());
        Assert.DoesNotContain("interstitial closed", _callbacks);

        n.Advance(1);
        Assert.True(n.Close());
        Assert.Null(n.Showing);
        Assert.Equal("interstitial closed", _callbacks[^1]);
        Assert.False(n.InterstitialLoaded); // the game asks for the next one itself
    }

    [Fact]
    public void ARewardedVideoWatchedToTheEndGrantsItsRewardAndRefills()
    {
        var n = Create(AdNetworkMode.Realistic);
        n.AutoClose = false;
        n.Advance(5);
        // Drops the fill events, so the next check sees only what showing the video raised.
        _callbacks.Clear();

        n.ShowRewardedVideo();
        Assert.Equal(new[] { "rewarded available False" }, _callbacks);
        // 14.9 and then 0.2 more straddle the 15-second mark where the reward falls due.
        n.Advance(14.9);
        Assert.DoesNotContain("rewarded", _callbacks);
        n.Advance(0.2);
        Assert.Equal("rewarded", _callbacks[^1]);
        Assert.True(n.Close());
        // Gives the next video time to load; availability comes back without any request from the
        // game.
        n.Advance(4);
        Assert.Equal("rewarded available True", _callbacks[^1]);
    }

    [Fact]
    public void ARewardedVideoClosedEarlyGrantsNothing()
    {
        var n = Create(AdNetworkMode.Realistic);
        n.AutoClose = false;
        n.Advance(5);
        n.ShowRewardedVideo();
        n.Advance(3);

        // A rewarded video can be closed before its end, unlike an interstitial still counting
        // down; the price is the reward.
        Assert.True(n.Showing!.CanClose);
        Assert.True(n.Close());
        // Runs well past the 15-second mark, so a reward still pending from the closed video would
        // show up.
        n.Advance(20);

        Assert.DoesNotContain("rewarded", _callbacks);
        Assert.Contains("local ads: rewarded video closed early; no reward", _log.RecentLines());
    }

    [Fact]
    public void InstantAdsFillAtOnceAndCloseThemselvesAfterOneSecond()
    {
        var n = Create(AdNetworkMode.Instant);
        n.Advance(0.01);
        Assert.True(n.InterstitialLoaded && n.RewardedLoaded && n.BannerVisible);

        n.ShowRewardedVideo();
        // AutoClose is left alone here, so the ad goes away after a second without a call to
        // Close, and the reward is still granted.
        n.Advance(1.0);
        Assert.Null(n.Showing);
        Assert.Contains("rewarded", _callbacks);

        n.ShowInterstitial();
        n.Advance(1.0);
        Assert.Null(n.Showing);
        Assert.Equal("interstitial closed", _callbacks[^1]);
    }

    [Fact]
    public void WithAdsOffNothingEverFillsOrShows()
    {
        var n = Create(AdNetworkMode.Off);
        n.Advance(1000);
        // Nothing has filled, so both show calls must pass without an ad or a callback.
        n.ShowInterstitial();
        n.ShowRewardedVideo();
        Assert.Empty(_callbacks);
        Assert.Null(n.Showing);
    }

    [Fact]
    public void WhilePausedTheCountdownStandsStill()
    {
        var n = Create(AdNetworkMode.Realistic);
        n.AutoClose = false;
        n.Advance(5);
        n.ShowInterstitial();
        n.OnApplicationPause(true);
        n.Advance(100);
        Assert.Equal(0, n.Showing!.Elapsed);
        n.OnApplicationPause(false);
        n.Advance(2);
        // The 100 paused seconds do not count. Two of the five have run since the game resumed,
        // which leaves 3, compared to six decimals because the clock is floating point.
        Assert.Equal(3, n.Showing!.Remaining, 6);
    }

    [Fact]
    public void OnlyOneFullScreenAdIsShownAtATime()
    {
        var n = Create(AdNetworkMode.Realistic);
        n.Advance(5);
        n.ShowInterstitial();
        var first = n.Showing;
        n.ShowRewardedVideo();
        Assert.Same(first, n.Showing);
        // The refused request must not use up the loaded video.
        Assert.True(n.RewardedLoaded);
    }

    /// <summary>The banner's fill frame on a network clocked by a headless game, its callbacks on their own thread.</summary>
    private static (int bannerFrame, int callbackThread) BannerOnTheGamesClock(int pausedFrames)
    {
        var host = new Engine.Hosting.HeadlessHost();
        using var n = new LocalAdNetwork(AdNetworkMode.Realistic, new DebugLog());
        int filledAt = 0, thread = 0;
        n.BannerLoaded += () => { filledAt = host.Time.FrameCount; thread = Environment.CurrentManagedThreadId; };
        n.Init("1a2b3c4d", AdUnit.Banner);
        n.RunOn(host.Runtime);
        n.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        var pause = Engine.Timing.GamePause.Of(host.Runtime);
        pause.Hold(host);
        host.Step(pausedFrames);
        pause.Release(host);
        for (int frame = 0; frame < 600 && filledAt == 0; frame++)
        {
            Thread.Sleep(frame == 0 ? 300 : 0); // wall time passes: it must not count
            host.Step();
        }
        return (filledAt, thread);
    }

    [Fact]
    public void OnTheGamesClockAnAdFillsAtTheSameFrameInEveryRunAndStandsStillWhileTheGameIsPaused()
    {
        var first = BannerOnTheGamesClock(pausedFrames: 0);
        // The banner's latency is 2 s of game time: frame 120 at 60 frames a second, its callback delivered in that frame.
        Assert.Equal(120, first.bannerFrame);
        Assert.NotEqual(Environment.CurrentManagedThreadId, first.callbackThread);
        Assert.Equal(120 + 300, BannerOnTheGamesClock(pausedFrames: 300).bannerFrame);
    }
}

public class AdOverlayTextTests
{
    [Fact]
    public void TheOverlaySaysWhenAnInterstitialCanCloseAndWhatClosingARewardedVideoEarlyCosts()
    {
        using var n = new LocalAdNetwork(AdNetworkMode.Realistic, new ChainFall.Engine.Diagnostics.DebugLog(), seed: 1, runClock: false, inlineCallbacks: true)
        {
            AutoClose = false,
        };
        n.Init("1a2b3c4d", AdUnit.Interstitial, AdUnit.RewardedVideo);
        n.LoadInterstitial();
        n.Advance(5);

        n.ShowInterstitial();
        n.Advance(2.5);
        // Half of the five seconds is left, and 2.5 is shown rounded up as 3.
        Assert.Equal(new AdOverlayText("Advertisement", "This is a stand-in for a real advertisement.", "You can close this ad in 3 s", "Close", false), AdOverlayText.For(n.Showing!));
        n.Advance(2.5);
        Assert.True(AdOverlayText.For(n.Showing!).CloseEnabled);
        // The interstitial has to go first, since a second full-screen ad is not shown over it.
        n.Close();

        n.ShowRewardedVideo();
        // Taken before the clock moves: closing is allowed from the start, so the button's label
        // has to carry the warning.
        var early = AdOverlayText.For(n.Showing!);
        Assert.Equal(("Advertisement · rewarded video", "Reward in 15 s", "Close without reward", true), (early.Title, early.Countdown, early.CloseLabel, early.CloseEnabled));
        n.Advance(15);
        Assert.Equal(("Reward earned", "Close"), (AdOverlayText.For(n.Showing!).Countdown, AdOverlayText.For(n.Showing!).CloseLabel));
    }

}
