using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Integration;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Utils;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Integration;

public class LocalOutsideServicesTests : IDisposable
{
    private readonly string _data = TempFolder.Make("chainfall-outside-");

    public void Dispose()
    {
        TempFolder.Remove(_data);
    }

    [Fact]
    public void ALocalInstallStartsEveryServiceFromTheCommandLineAndTheDataFolder()
    {
        // Has to be in place before Create, so that the remote configuration is there to be found;
        // 150 is looked for at the end.
        File.WriteAllText(Path.Combine(_data, "remote-config.json"), """{"payCrystalsAmount": 150}""");
        var host = new HeadlessHost();
        var dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
        // Ties the dispatcher to the frame's Update phase, so work queued on it runs when the host
        // steps.
        host.Runtime.Hook(FramePhase.Update, dispatcher.Tick);

        using var outside = LocalOutsideServices.Create(new OutsideServicesSettings { AdsMode = "off" }, _data, dispatcher, host.Runtime.Log);
        var settings = new RemoteSettingsHandler(new InMemoryPreferenceStore(), outside.RemoteConfig, host.Runtime.Log);
        var service = new GameObject("IntegrationService").AddComponent<IntegrationService>();
        service.Init(settings, dispatcher);
        service.Connect(outside.Services);
        host.Step();
        service.OpenGame(0, 1);

        Assert.Equal(150, settings.PayCrystalsAmount);
        Assert.Equal(AdNetworkMode.Off, outside.Ads.Mode);
        Assert.True(File.Exists(Path.Combine(_data, "deployment.json")));
        Assert.True(File.Exists(Path.Combine(_data, "attribution", "install.json")));
        // One OpenGame call must reach both analytics services, leaving exactly one line in each
        // file.
        Assert.Single(File.ReadAllLines(Path.Combine(_data, "analytics", "service1.jsonl")));
        Assert.Single(File.ReadAllLines(Path.Combine(_data, "analytics", "service2.jsonl")));
        // The settings name an ads mode and nothing else, and that creates no uploader.
        Assert.Null(outside.Uploader);
    }

    [Fact]
    public void AFileWhereTheAnalyticsFolderShouldBeIsNamedOnceAndTheGameGoesOn()
    {
        var inTheWay = Path.Combine(_data, "analytics");
        File.WriteAllText(inTheWay, "not a folder");
        var host = new HeadlessHost();
        var dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());

        using var outside = LocalOutsideServices.Create(new OutsideServicesSettings { AdsMode = "off" }, _data, dispatcher, host.Runtime.Log);
        // Three events to each service make six failed writes, yet each file may be named in only
        // one warning.
        for (int level = 1; level <= 3; level++)
        {
            outside.Services.Analytics1.ReportEvent("Level_Start", new[] { AnalyticsParameter.Int("level", level) });
            outside.Services.Analytics2.LogEvent("Level_Start", new OrderedDictionary<string, object> { ["level"] = level });
        }

        var lines = host.Runtime.Log.RecentLines();
        Assert.Single(lines, l => l.StartsWith($"analytics: warning: cannot write {Path.Combine(inTheWay, "service1.jsonl")} (") && l.Contains(inTheWay));
        Assert.Single(lines, l => l.StartsWith($"analytics: warning: cannot write {Path.Combine(inTheWay, "service2.jsonl")} ("));
        // The file in the way must be left as it was, neither replaced nor written to.
        Assert.Equal("not a folder", File.ReadAllText(inTheWay));
    }
}
