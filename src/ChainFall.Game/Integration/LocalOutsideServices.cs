using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Game.Integration.Attribution;
using ChainFall.Game.Integration.Deployment;
using ChainFall.Game.Integration.RemoteConfig;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Integration;

/// <summary>
/// The stand-ins for the outside services on a desktop, made from what the command line asked for:
/// remote configuration, the local ad network, the two analytics files (and the uploader with
/// --analytics-url), attribution, and the deployment settings they start with. The program makes one
/// at start-up, hands <see cref="Services"/> to the integration service and <see cref="RemoteConfig"/>
/// to the remote settings, and disposes it at exit.
/// </summary>
public sealed class LocalOutsideServices : IDisposable
{
    private LocalOutsideServices(RemoteConfigService remoteConfig, LocalAdNetwork ads, AnalyticsUploader? uploader, OutsideServices services)
    {
        RemoteConfig = remoteConfig;
        Ads = ads;
        Uploader = uploader;
        Services = services;
    }

    public RemoteConfigService RemoteConfig { get; }
    public LocalAdNetwork Ads { get; }
    public AnalyticsUploader? Uploader { get; }
    public OutsideServices Services { get; }

    /// <summary>
    /// Makes and starts the services. The remote configuration is read before this returns (waiting at
    /// most its start timeout for a network source). Throws <see cref="DeploymentSettingsException"/>
    /// or <see cref="ArgumentException"/> with a message for the player when a setting is unusable.
    /// </summary>
    public static LocalOutsideServices Create(OutsideServicesSettings launch, string dataFolder, MainThreadDispatcher dispatcher, DebugLog log,
                                              RemoteConfigOptions? remoteOptions = null)
    {
        var deployment = DeploymentSettingsLoader.Load(dataFolder, log);
        var remote = new RemoteConfigService(dataFolder, launch.RemoteConfig, dispatcher, log, remoteOptions);
        AnalyticsUploader? uploader = null;
        if (!string.IsNullOrWhiteSpace(launch.AnalyticsUrl))
        {
            if (!Uri.TryCreate(launch.AnalyticsUrl, UriKind.Absolute, out var url))
                throw new ArgumentException($"--analytics-url must be an http or https address, got '{AddressText.ForLog(launch.AnalyticsUrl)}'");
            uploader = new AnalyticsUploader(dataFolder, url, log);
        }
        var ads = new LocalAdNetwork(AdNetworkTimings.ParseMode(launch.AdsMode), log);
        remote.Start();
        var services = new OutsideServices
        {
            Mediation = ads,
            Analytics1 = new TypedFileAnalytics(dataFolder, uploader, log),
            Analytics2 = new MapFileAnalytics(dataFolder, uploader, log),
            Attribution = new LocalAttributionService(dataFolder, log),
            Deployment = deployment,
        };
        return new LocalOutsideServices(remote, ads, uploader, services);
    }

    public void Dispose()
    {
        Ads.Dispose();
        RemoteConfig.Dispose();
        // Whatever is still queued stays on disk and goes out at the next run.
        Uploader?.Dispose();
    }
}
