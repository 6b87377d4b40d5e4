/*
 * Builds the integration service for tests and gives them access to everything around it: host,
 * stored and remote settings, recorded outside calls and analytics files. The constructor creates
 * the fakes first, then the settings and dispatcher, and last the service, which gets Init before
 * Connect. Work that callbacks hand to the dispatcher runs when the host steps, so a test fires a
 * callback, steps frames and then looks at the results. Disposing the fixture removes its data
 * folder.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Integration;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Game.Integration.Deployment;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Utils;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Services;

/// <summary>
/// An integration service wired as the program wires it, with a recording mediation service and the
/// real analytics files in a temporary data folder. Frames are a quarter second, so times add up exactly.
/// </summary>
public sealed class IntegrationFixture : IDisposable
{
    public readonly HeadlessHost Host = new(0.25f);
    public readonly InMemoryPreferenceStore Prefs = new();
    public readonly FakeRemoteConfig Remote = new();
    /// <summary>The calls to the mediation and attribution services, in the one order they were made.</summary>
    public readonly List<string> OutsideCalls = new();
    public readonly FakeMediation Mediation;
    public readonly RecordingAttribution Attribution;
    public readonly string DataFolder = TempFolder.Make("chainfall-integration-");
    public readonly RemoteSettingsHandler Settings;
    public readonly MainThreadDispatcher Dispatcher;
    public readonly IntegrationService Service;
    /// <summary>
    /// Shared by both analytics services, so an id is not repeated between them; which service gets
    /// id1 depends on which asks first.
    /// </summary>
    private int _ids;

    public static readonly DeploymentSettings Deployment = new()
    {
        AdMediationAppKey = "1a2b3c4d",
        AnalyticsAppKey = "0f8fad5b-d9cb-469f-a165-70867728950e",
        AnalyticsSecret = "S3cretS3cretS3cretS3cretS3cret00",
        AttributionDevKey = "Abcdefghij0123456789XY",
        StoreIdentifier = "com.example.chainfall",
        AttributionCallbackObject = "AttributionCallbacks",
    };

    public IntegrationFixture()
    {
        // Both recorders get the same list, so a test can check the order of calls across the two
        // services. The mediation fake also keeps its own Calls list, where entries lack the
        // "mediation " prefix.
        Mediation = new FakeMediation(OutsideCalls);
        Attribution = new RecordingAttribution(OutsideCalls);
        Settings = new RemoteSettingsHandler(Prefs, Remote, Host.Runtime.Log);
        Dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
        // Without this hook nothing here would run the dispatcher's queue, and callbacks fired on
        // worker threads would not reach the service.
        Host.Runtime.Hook(FramePhase.Update, Dispatcher.Tick);
        // A fixed time for both analytics clocks; it does not move with the host's frames, so
        // written times can be compared exactly.
        var clock = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        Service = new GameObject("IntegrationService").AddComponent<IntegrationService>();
        Service.Init(Settings, Dispatcher);
        Service.Connect(new OutsideServices
        {
            Mediation = Mediation,
            Analytics1 = new TypedFileAnalytics(DataFolder, clock: () => clock, newId: () => $"id{++_ids}"),
            Analytics2 = new MapFileAnalytics(DataFolder, clock: () => clock, newId: () => $"id{++_ids}"),
            Attribution = Attribution,
            Deployment = Deployment,
            AppVersion = "1.2.3",
        });
    }

    public string[] Service1Lines() => ReadLines("service1.jsonl");
    public string[] Service2Lines() => ReadLines("service2.jsonl");

    /// <summary>
    /// A file that does not exist reads as no lines, so a test can assert that nothing was sent
    /// without checking for the file first.
    /// </summary>
    private string[] ReadLines(string file)
    {
        var path = Path.Combine(DataFolder, "analytics", file);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    /// <summary>Steps frames until the game clock reads <paramref name="time"/>.</summary>
    public void StepTo(float time)
    {
        while (Host.Time.Time < time - 1e-4f) Host.Step();
    }

    public void Dispose()
    {
        TempFolder.Remove(DataFolder);
    }
}
