/*
 * Checks the advertising side of the integration service: start-up calls, the kind of ad chosen
 * for a purpose, availability, the time gate between levels and the reports of watched ads. A
 * typical test steps once to start the service, fires mediation callbacks, and steps again so the
 * dispatcher delivers them on the main thread. Remote values choose the ad kind (0 interstitial, 1
 * rewarded), the timeout and the first level with an ad. MakeBothKindsAvailable and FinishAd wrap
 * these sequences, and times are read off the game clock in quarter-second frames.
 */
using ChainFall.Game.Services.Integration;

namespace ChainFall.Game.Tests.Services;

public class IntegrationServiceAdsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the clock, the journals and the data folder
    /// start fresh.
    /// </summary>
    private readonly IntegrationFixture _f = new();
    private IntegrationService Service => _f.Service;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheFirstFrameStartsAttributionThenTheMediationServiceOnce()
    {
        // This step alone must produce the whole list below. Init and OpenGame follow to show that
        // neither starts the outside services again, and comparing the full list also fixes
        // attribution before mediation.
        _f.Host.Step();
        Service.Init();
        Service.OpenGame(0, 1);

        Assert.Equal(new[]
        {
            "attribution SetDeveloperKey Abcdefghij0123456789XY", "attribution SetIsDebug True",
            "attribution SetAppId com.example.chainfall", "attribution StartSdk Abcdefghij0123456789XY AttributionCallbacks",
            "mediation Init 1a2b3c4d Interstitial,RewardedVideo,Banner", "mediation ValidateIntegration",
            "mediation LoadInterstitial", "mediation LoadBanner Standard Bottom",
        }, _f.OutsideCalls);
    }

    [Fact]
    public void CallbacksFromWorkerThreadsBecomeMainThreadEventsAtTheNextTick()
    {
        _f.Host.Step();
        var raised = new List<(string what, AdsEventArgs args, int thread)>();
        Service.OnAvailabilityChanged += (s, a) => raised.Add(("availability", a, Environment.CurrentManagedThreadId));
        Service.OnBannerLoaded += (s, a) => raised.Add(("banner", a, Environment.CurrentManagedThreadId));
        Service.OnAdWatched += (s, a) => raised.Add(("watched", a, Environment.CurrentManagedThreadId));

        // The Fire methods join their worker before returning, so the callback has already run
        // when raised is found empty: the event is waiting for the dispatcher, not merely late.
        int worker = _f.Mediation.FireInterstitialReady();
        _f.Mediation.FireBannerLoaded();
        Assert.Empty(raised);
        Assert.False(Service.IsAdAvailable(AdReason.TryAgain));
        Assert.False(Service.IsBannerAvail);
        // Only the banner line is written on the calling thread.
        Assert.Contains("ad banner loaded", _f.Host.Runtime.Log.RecentLines());
        Assert.DoesNotContain("Interstitial Add ready!", _f.Host.Runtime.Log.RecentLines());

        _f.Host.Step();

        int main = Environment.CurrentManagedThreadId;
        Assert.NotEqual(main, worker);
        // Queued callbacks keep the order in which they were fired.
        Assert.Equal(new[] { "availability", "banner" }, raised.Select(r => r.what));
        Assert.All(raised, r => Assert.Equal(main, r.thread));
        Assert.Equal((AdType.Interstitial, true, false), (raised[0].args.Type, raised[0].args.IsAvailable, raised[0].args.IsWatched));
        // A banner has no ad kind of its own here, so its event carries Off with both flags false.
        Assert.Equal((AdType.Off, false, false), (raised[1].args.Type, raised[1].args.IsAvailable, raised[1].args.IsWatched));
        Assert.True(Service.IsAdAvailable(AdReason.TryAgain));
        Assert.True(Service.IsBannerAvail);
        Assert.Contains("Interstitial Add ready!", _f.Host.Runtime.Log.RecentLines());
    }

    /// <summary>
    /// No remote kind is set, so this also shows that TryAgain falls back to an interstitial.
    /// </summary>
    [Fact]
    public void ContinuingALostStageUsesAnInterstitialAndReportsItWatchedWhenClosed()
    {
        _f.Host.Step();
        _f.Mediation.FireInterstitialReady();
        _f.Host.Step();
        AdsEventArgs? watched = null;
        Service.OnAdWatched += (_, a) => watched = a;

        Assert.True(Service.ShowAdvertisement(AdReason.TryAgain));
        _f.Mediation.FireInterstitialClosed();
        Assert.Null(watched);
        _f.Host.Step();

        Assert.NotNull(watched);
        Assert.Equal(AdType.Interstitial, watched!.Type);
        Assert.True(watched.IsWatched);
        Assert.Contains("ads: AD WATCHED ACTION type Interstitial reason TryAgain", _f.Host.Runtime.Log.RecentLines());
    }

    [Theory]
    // An interstitial shown is followed at once by the load of the next one; a rewarded video refills by
    // itself, and a finished ad of either kind asks for nothing more.
    [InlineData(AdReason.TryAgain, "ad_ContinueType", 0, "Interstitial", new[] { "ShowInterstitial", "LoadInterstitial" })]
    [InlineData(AdReason.TryAgain, "ad_ContinueType", 1, "Rewarded", new[] { "ShowRewardedVideo" })]
    [InlineData(AdReason.CrystalsReward, "ad_CrystalsMultType", 1, "Rewarded", new[] { "ShowRewardedVideo" })]
    [InlineData(AdReason.CrystalsReward, "ad_CrystalsMultType", 0, "Interstitial", new[] { "ShowInterstitial", "LoadInterstitial" })]
    [InlineData(AdReason.LevelStart, "ad_EndLevelType", 0, "Interstitial", new[] { "ShowInterstitial", "LoadInterstitial" })]
    [InlineData(AdReason.LevelStart, "ad_EndLevelType", 1, "Rewarded", new[] { "ShowRewardedVideo" })]
    public void ShowingAnAdAsksForItsKindAndReloadsOnlyAnInterstitial(AdReason reason, string kindKey, int kind, string watchedType, string[] calls)
    {
        _f.Remote.Values[kindKey] = kind;
        _f.Remote.RaiseUpdated();
        MakeBothKindsAvailable();
        // Drops the start-up calls, so the journal holds just what this one ad causes.
        _f.OutsideCalls.Clear();

        Assert.True(Service.ShowAdvertisement(reason));
        Assert.Equal(calls.Select(c => "mediation " + c), _f.OutsideCalls);

        if (watchedType == "Rewarded") _f.Mediation.FireRewarded();
        else _f.Mediation.FireInterstitialClosed();
        _f.Host.Step();
        // The count is the same as before the ad finished, so the finish asked nothing of the
        // mediation service.
        Assert.Equal(calls.Length, _f.OutsideCalls.Count);
        Assert.Contains($"ads: AD WATCHED ACTION type {watchedType} reason {reason}", _f.Host.Runtime.Log.RecentLines());
    }

    /// <summary>
    /// The report of false is ignored: the ad can still be offered, and the log holds the
    /// "available" line exactly once.
    /// </summary>
    [Fact]
    public void RewardedVideoStaysAvailableAfterAReportThatItIsNot()
    {
        _f.Host.Step();
        _f.Mediation.FireRewardedAvailability(true);
        _f.Host.Step();
        _f.Mediation.FireRewardedAvailability(false);
        _f.Host.Step();

        Assert.True(Service.IsAdAvailable(AdReason.CrystalsReward));
        Assert.Single(_f.Host.Runtime.Log.RecentLines(), "Rewarded AD available!");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(-1)]
    public void AnAdKindOutsideZeroAndOneTurnsThePurposeOff(int kind)
    {
        _f.Remote.Values["ad_ContinueType"] = kind;
        _f.Remote.RaiseUpdated();
        _f.Host.Step();
        // Both kinds are made ready so that the refusals below can come only from the kind value,
        // not from a missing ad.
        _f.Mediation.FireInterstitialReady();
        _f.Mediation.FireRewardedAvailability(true);
        _f.Host.Step();
        int callsBefore = _f.Mediation.Calls.Count;

        Assert.Equal(AdType.Off, Service.ReasonToType(AdReason.TryAgain));
        Assert.False(Service.IsAdAvailable(AdReason.TryAgain));
        Assert.False(Service.ShowAdvertisement(AdReason.TryAgain));
        Assert.Equal(callsBefore, _f.Mediation.Calls.Count);
    }

    /// <summary>
    /// The service is started but no callback has been fired, so a request is refused before it
    /// reaches the mediation service. LevelStart is refused too, although no finished ad closes its
    /// time gate.
    /// </summary>
    [Fact]
    public void NothingIsShownBeforeTheNetworkReportedAnAd()
    {
        _f.Host.Step();
        Assert.False(Service.IsAdAvailable(AdReason.CrystalsReward));
        Assert.False(Service.ShowAdvertisement(AdReason.CrystalsReward));
        Assert.False(Service.ShowAdvertisement(AdReason.LevelStart));
        Assert.DoesNotContain(_f.Mediation.Calls, c => c.StartsWith("Show"));
    }

    /// <summary>Shows and finishes an ad of the given kind at the current time.</summary>
    private void FinishAd(AdType type)
    {
        // Rewarded goes through CrystalsReward and interstitial through TryAgain, because neither
        // purpose has a time gate that could refuse the ad in a test about time.
        if (type == AdType.Rewarded)
        {
            _f.Remote.Values["ad_CrystalsMultType"] = 1;
            Assert.True(Service.ShowAdvertisement(AdReason.CrystalsReward));
            _f.Mediation.FireRewarded();
        }
        else
        {
            Assert.True(Service.ShowAdvertisement(AdReason.TryAgain));
            _f.Mediation.FireInterstitialClosed();
        }
        // The finish is handled in this frame, 0.25 s after the ad was shown; tests therefore step
        // to 9.75 s to get an ad finished at 10 s.
        _f.Host.Step();
    }

    private void MakeBothKindsAvailable()
    {
        // The first step starts the service; the second delivers the two reports queued in
        // between.
        _f.Host.Step();
        _f.Mediation.FireInterstitialReady();
        _f.Mediation.FireRewardedAvailability(true);
        _f.Host.Step();
    }

    /// <summary>
    /// Elapsed time matters only once an ad has finished, so the gate is open both at the start and
    /// at 500 s.
    /// </summary>
    [Fact]
    public void WithNoFinishedAdTheTimeGateIsOpenAtAnyTime()
    {
        MakeBothKindsAvailable();
        Assert.True(Service.IsInterLevelAvailable());
        _f.StepTo(500f);
        Assert.True(Service.IsInterLevelAvailable());
        Assert.True(Service.IsAdAvailable(AdReason.LevelStart));
    }

    [Fact]
    public void AfterAnInterstitialTheGapMustExceedTheInterstitialTimeout()
    {
        MakeBothKindsAvailable();
        _f.StepTo(9.75f);
        FinishAd(AdType.Interstitial); // closed at 10 s

        _f.StepTo(40f);
        Assert.False(Service.IsInterLevelAvailable()); // exactly 30 s: not more than the limit
        Assert.False(Service.IsAdAvailable(AdReason.LevelStart));
        _f.StepTo(40.25f);
        Assert.True(Service.IsInterLevelAvailable());
        Assert.True(Service.IsAdAvailable(AdReason.LevelStart));
        Assert.True(Service.IsAdAvailable(AdReason.TryAgain)); // other purposes have no time gate
    }

    /// <summary>
    /// The limit follows the kind of the last ad. At 110 s the gap is 40 s, which would pass the
    /// interstitial limit of 30 but is too short after a rewarded video; 45.25 s is enough.
    /// </summary>
    [Fact]
    public void OnlyTheKindOfTheLastFinishedAdCounts()
    {
        MakeBothKindsAvailable();
        _f.StepTo(9.75f);
        FinishAd(AdType.Interstitial);  // 10 s
        _f.StepTo(69.75f);
        FinishAd(AdType.Rewarded);      // 70 s

        _f.StepTo(110f);                 // rewarded 40 s ago, interstitial 100 s ago
        Assert.False(Service.IsInterLevelAvailable());
        _f.StepTo(115.25f);
        Assert.True(Service.IsInterLevelAvailable());
    }

    /// <summary>
    /// The ad finished at 10 s, so the gap at 20 s is 10 s: too short for the default 30, long
    /// enough for 5. No frame runs between the two queries, so the new limit counts at once.
    /// </summary>
    [Fact]
    public void TheRemoteTimeoutIsReadAtEveryQuery()
    {
        MakeBothKindsAvailable();
        _f.StepTo(9.75f);
        FinishAd(AdType.Interstitial);
        _f.StepTo(20f);
        Assert.False(Service.IsInterLevelAvailable());
        _f.Remote.Values["ad_InterTimeout"] = 5f;
        _f.Remote.RaiseUpdated();
        Assert.True(Service.IsInterLevelAvailable());
    }

    /// <summary>
    /// The first level is included: an ad is due when levelNumber &gt;= startFrom. With no finished
    /// ad and both kinds ready, the level number alone decides the rows.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 4, false)]
    public void TheLevelStartAdIsDueFromTheRemoteFirstLevel(int levelNumber, int startFrom, bool due)
    {
        _f.Remote.Values["ad_EndLevelStartFrom"] = startFrom;
        _f.Remote.RaiseUpdated();
        MakeBothKindsAvailable();
        Assert.Equal(due, Service.IsLevelStartAdDue(levelNumber));
    }

    /// <summary>
    /// The gap runs from finish to finish, 60 − 10 = 50, and −1 marks that there was no earlier ad.
    /// Both analytics services must get one event per ad, under different names: Ad_Watched_Action
    /// in the first, Ad_Watched in the second.
    /// </summary>
    [Fact]
    public void AdWatchedReportsMinusOneForTheFirstAdAndTheGapForTheNext()
    {
        MakeBothKindsAvailable();
        _f.StepTo(9.75f);
        FinishAd(AdType.Interstitial);   // 10 s
        _f.StepTo(59.75f);
        FinishAd(AdType.Rewarded);       // 60 s

        var lines = _f.Service1Lines().Where(l => l.Contains("Ad_Watched_Action")).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Contains("{\"name\":\"time_from_prev\",\"type\":\"float\",\"value\":-1}", lines[0]);
        Assert.Contains("{\"name\":\"time_from_prev\",\"type\":\"float\",\"value\":50}", lines[1]);
        Assert.Contains("\"reason\",\"type\":\"text\",\"value\":\"CrystalsReward\"", lines[1]);
        Assert.Equal(2, _f.Service2Lines().Count(l => l.Contains("\"event\":\"Ad_Watched\"")));
    }

    /// <summary>
    /// Focus is inverted on the way: losing it pauses, regaining it resumes. No frame is stepped,
    /// so the calls are made directly from the report and the start-up calls do not appear in the
    /// list.
    /// </summary>
    [Fact]
    public void TheWindowsFocusReachesTheMediationServiceAsThePauseState()
    {
        var focus = ChainFall.Engine.Hosting.WindowFocus.Of(_f.Host.Runtime);
        focus.Report(focused: false);
        focus.Report(focused: true);
        Assert.Equal(new[] { "Pause True", "Pause False" }, _f.Mediation.Calls);
    }
}
