using System.Reflection;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Game.Integration.Attribution;
using ChainFall.Game.Integration.Deployment;

namespace ChainFall.Game.Integration;

/// <summary>
/// The outside services the integration service talks to, as the program made them. Without them
/// (tests of other parts, the authoring scene) the integration service uses <see cref="Offline"/>.
/// </summary>
public sealed class OutsideServices
{
    public required IAdMediation Mediation { get; init; }
    public required ITypedAnalytics Analytics1 { get; init; }
    /// <summary>Analytics service 2's shared instance, configured where it was made.</summary>
    public required IMapAnalytics Analytics2 { get; init; }
    public required IAttributionService Attribution { get; init; }
    public required DeploymentSettings Deployment { get; init; }
    /// <summary>Sent as "version" with every analytics event.</summary>
    public string AppVersion { get; init; } = ProgramVersion();

    /// <summary>Services that accept every call and never answer: no ads fill, no event is kept.</summary>
    public static OutsideServices Offline() => new()
    {
        Mediation = new SilentMediation(),
        Analytics1 = new SilentAnalytics(),
        Analytics2 = new SilentAnalytics(),
        Attribution = new SilentAttribution(),
        Deployment = new DeploymentSettings
        {
            AdMediationAppKey = "00000000",
            AnalyticsAppKey = "00000000-0000-0000-0000-000000000000",
            AnalyticsSecret = new string('0', 32),
            AttributionDevKey = new string('0', 22),
            StoreIdentifier = "com.chainfall.offline",
            AttributionCallbackObject = "AttributionCallbacks",
        },
    };

    /// <summary>The program's version as major.minor.build, from the entry assembly.</summary>
    public static string ProgramVersion()
    {
        var v = (Assembly.GetEntryAssembly() ?? typeof(OutsideServices).Assembly).GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    private sealed class SilentMediation : IAdMediation
    {
        public void Init(string appKey, params AdUnit[] units) { }
        public void ValidateIntegration() { }
        public void OnApplicationPause(bool paused) { }
        public void LoadInterstitial() { }
        public void ShowInterstitial() { }
        public void ShowRewardedVideo() { }
        public void LoadBanner(BannerSize size, BannerPosition position) { }
        public event Action<bool>? RewardedVideoAvailabilityChanged { add { } remove { } }
        public event Action<AdPlacement>? RewardedVideoAdRewarded { add { } remove { } }
        public event Action? InterstitialReady { add { } remove { } }
        public event Action? InterstitialClosed { add { } remove { } }
        public event Action? BannerLoaded { add { } remove { } }
    }

    private sealed class SilentAnalytics : ITypedAnalytics, IMapAnalytics
    {
        public void Initialize(string appKey, string secret) { }
        public void ReportEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
        public void LogEvent(string name, OrderedDictionary<string, object> parameters) { }
    }

    private sealed class SilentAttribution : IAttributionService
    {
        public void SetDeveloperKey(string key) { }
        public void SetIsDebug(bool debug) { }
        public void SetAppId(string storeIdentifier) { }
        public void StartSdk(string developerKey, string callbackObjectName) { }
    }
}
