using ChainFall.Engine.Core;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Integration;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Game.Settings;
using ChainFall.Game.Utils;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Services.Integration;

/// <summary>
/// Where the game meets the outside services: decides whether an ad may be offered for a purpose, asks
/// the mediation service to show it, turns the mediation callbacks (which arrive on other threads) into
/// main-thread events, and reports the game's progress to both analytics services. One instance lives
/// on its own scene object for the whole run.
/// </summary>
public sealed partial class IntegrationService : Component
{
    private bool _initialized;

    /// <summary>An interstitial became ready. Raised on the main thread.</summary>
    public event EventHandler<AdsEventArgs>? OnAvailabilityChanged;
    /// <summary>A banner loaded. Raised on the main thread.</summary>
    public event EventHandler<AdsEventArgs>? OnBannerLoaded;
    /// <summary>An ad finished: an interstitial was closed or a rewarded video granted its reward. Raised on the main thread.</summary>
    public event EventHandler<AdsEventArgs>? OnAdWatched;

    // Set once by the mediation callbacks and never cleared: the network refills by itself.
    private bool interAvailable;
    private bool rewAvailable;
    private IMapAnalytics? _analytics2;
    private string _appVersion = "";
    private float _lastAdvTime = -1f;
    private RemoteSettingsHandler? _settings;
    private MainThreadDispatcher? _dispatcher;
    private float _lastRewardedTime = -1f;
    private float _lastInterTime = -1f;
    private AdType _lastWatched = AdType.Interstitial;
    private bool _bannerAvail;
    private AdReason _startedReason = AdReason.CrystalsReward;

    private OutsideServices _services = OutsideServices.Offline();
    private DebugLog? _log;

    /// <summary>Injected by the container.</summary>
    [Inject]
    public void Init(RemoteSettingsHandler settings, MainThreadDispatcher dispatcher)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
    }

    /// <summary>The outside services to use; the program calls this before the first frame.</summary>
    public void Connect(OutsideServices services)
    {
        if (_initialized) throw new InvalidOperationException("the outside services are already set up");
        _services = services ?? throw new ArgumentNullException(nameof(services));
    }

    /// <summary>A banner has loaded.</summary>
    public bool IsBannerAvail => _bannerAvail;

    private RemoteSettingsHandler Settings => _settings ?? throw new InvalidOperationException("IntegrationService.Init(settings, dispatcher) was not called");
    private MainThreadDispatcher Dispatcher => _dispatcher ?? throw new InvalidOperationException("IntegrationService.Init(settings, dispatcher) was not called");
    private DebugLog Log => _log ??= Runtime.Log;
    private float Now => Time.Time;

    protected override void Awake()
    {
        _log = Runtime.Log;
        WindowFocus.Of(Runtime).PauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        WindowFocus.Of(Runtime).PauseChanged -= OnApplicationPause;
        if (!_initialized) return;
        // The mediation service may outlive this object; its late callbacks must not reach a dead one.
        var mediation = _services.Mediation;
        mediation.RewardedVideoAvailabilityChanged -= RewardedAvailabilityChanged;
        mediation.RewardedVideoAdRewarded -= RewardedWatched;
        mediation.InterstitialReady -= InterstitialReady;
        mediation.InterstitialClosed -= InterstitialWatched;
        mediation.BannerLoaded -= BannerLoaded;
    }

    protected override void Start()
    {
        var deployment = _services.Deployment;
        var attribution = _services.Attribution;
        attribution.SetDeveloperKey(deployment.AttributionDevKey);
        attribution.SetIsDebug(deployment.AttributionDebug);
        attribution.SetAppId(deployment.StoreIdentifier);
        attribution.StartSdk(deployment.AttributionDevKey, deployment.AttributionCallbackObject);
        Init();
    }

    /// <summary>The window lost or regained focus; only the mediation service cares.</summary>
    public void OnApplicationPause(bool paused) => _services.Mediation.OnApplicationPause(paused);

    /// <summary>Sets up the mediation service and analytics service 1; later calls do nothing.</summary>
    public void Init()
    {
        if (_initialized) return;
        _appVersion = _services.AppVersion;
        _analytics2 = _services.Analytics2;

        var mediation = _services.Mediation;
        mediation.Init(_services.Deployment.AdMediationAppKey, AdUnit.Interstitial, AdUnit.RewardedVideo, AdUnit.Banner);
        if (mediation is IGameClockedMediation clocked) clocked.RunOn(Runtime);
        mediation.ValidateIntegration();
        mediation.RewardedVideoAvailabilityChanged += RewardedAvailabilityChanged;
        mediation.RewardedVideoAdRewarded += RewardedWatched;
        mediation.LoadInterstitial();
        mediation.InterstitialReady += InterstitialReady;
        mediation.InterstitialClosed += InterstitialWatched;
        mediation.BannerLoaded += BannerLoaded;
        mediation.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);

        _services.Analytics1.Initialize(_services.Deployment.AnalyticsAppKey, _services.Deployment.AnalyticsSecret);
        _initialized = true;
    }

    // ---- which ad, and whether ----

    /// <summary>Whether enough time has passed since the last finished ad for a level-start ad.</summary>
    public bool IsInterLevelAvailable()
    {
        if (_lastInterTime < 0f && _lastRewardedTime < 0f) return true;
        // Only the kind of the most recent finished ad counts.
        float limit, since;
        if (_lastWatched == AdType.Rewarded)
        {
            limit = Settings.AdRewardTimeout;
            since = _lastRewardedTime;
        }
        else
        {
            limit = Settings.AdInterTimeout;
            since = _lastInterTime;
        }
        return Now - since > limit;
    }

    /// <summary>Whether an ad for this purpose may be offered now. The level-number gate is the caller's.</summary>
    public bool IsAdAvailable(AdReason reason)
    {
        if (reason == AdReason.LevelStart && !IsInterLevelAvailable()) return false;
        return ReasonToType(reason) switch
        {
            AdType.Interstitial => interAvailable,
            AdType.Rewarded => rewAvailable,
            _ => false,
        };
    }

    /// <summary>
    /// Whether the ad between levels (or before replaying a lost stage) is due for the player's level
    /// number (levels passed + 1): the time gate, an available ad, and the remote first level.
    /// </summary>
    public bool IsLevelStartAdDue(int levelNumber) =>
        IsAdAvailable(AdReason.LevelStart) && levelNumber >= Settings.AdEndLevelStartFrom;

    /// <summary>The configured kind of ad for a purpose, read from the remote settings at every call.</summary>
    public AdType ReasonToType(AdReason reason) => reason switch
    {
        AdReason.CrystalsReward => IntToType(Settings.AdCrystalsMultType),
        AdReason.TryAgain => IntToType(Settings.AdContinueType),
        AdReason.LevelStart => IntToType(Settings.AdEndLevelType),
        _ => AdType.Off,
    };

    public static AdType IntToType(int value) => value switch
    {
        0 => AdType.Interstitial,
        1 => AdType.Rewarded,
        _ => AdType.Off,
    };

    /// <summary>
    /// Asks the mediation service for the purpose's kind of ad; true when one was requested. Applies
    /// neither the time gate nor the level-number gate: callers ask <see cref="IsAdAvailable"/> first.
    /// </summary>
    public bool ShowAdvertisement(AdReason reason)
    {
        var type = ReasonToType(reason);
        if (type == AdType.Off) return false;
        if (type == AdType.Interstitial && !interAvailable) return false;
        if (type == AdType.Rewarded && !rewAvailable) return false;
        _startedReason = reason;
        if (type == AdType.Rewarded)
        {
            _services.Mediation.ShowRewardedVideo();
        }
        else
        {
            _services.Mediation.ShowInterstitial();
            _services.Mediation.LoadInterstitial();
        }
        return true;
    }

    // ---- mediation callbacks: any thread in, main thread out ----

    public void RewardedAvailabilityChanged(bool isAvail)
    {
        // A report that rewarded video went away is ignored: the flag stays set for the run.
        if (!isAvail) return;
        Dispatcher.Enqueue(() =>
        {
            rewAvailable = true;
            Log.Write("Rewarded AD available!");
        });
    }

    public void RewardedWatched(AdPlacement placement)
    {
        Dispatcher.Enqueue(() =>
        {
            AdWatchedEvent(AdType.Rewarded, _startedReason);
            _lastRewardedTime = Now;
            _lastWatched = AdType.Rewarded;
            OnAdWatched?.Invoke(this, new AdsEventArgs(AdType.Rewarded, true, true));
        });
    }

    public void InterstitialReady()
    {
        Dispatcher.Enqueue(() =>
        {
            Log.Write("Interstitial Add ready!");
            interAvailable = true;
            OnAvailabilityChanged?.Invoke(this, new AdsEventArgs(AdType.Interstitial, true, false));
        });
    }

    /// <summary>The interstitial was closed.</summary>
    public void InterstitialWatched()
    {
        Dispatcher.Enqueue(() =>
        {
            AdWatchedEvent(AdType.Interstitial, _startedReason);
            _lastInterTime = Now;
            _lastWatched = AdType.Interstitial;
            OnAdWatched?.Invoke(this, new AdsEventArgs(AdType.Interstitial, true, true));
        });
    }

    public void BannerLoaded()
    {
        Log.Write("ad banner loaded");
        Dispatcher.Enqueue(() =>
        {
            _bannerAvail = true;
            OnBannerLoaded?.Invoke(this, new AdsEventArgs(AdType.Off, false, false));
        });
    }
}
