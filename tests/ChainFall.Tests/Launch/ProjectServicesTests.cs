using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;
using ChainFall.Launch;
using ChainFall.Testing;

namespace ChainFall.Tests.Launch;

public class ProjectServicesTests
{
    [Fact]
    public void ARunTakesItsModeStartsItsOutsideServicesAndTheBannerArrivesOnTheMainThread()
    {
        var dir = TempFolder.Make("chainfall-project-");
        try
        {
            var host = new HeadlessHost();
            var store = PreferenceStore.InMemory();
            using var project = ProjectServices.Start(host.Runtime, new LaunchSettings { Development = true, Outside = new() { AdsMode = "instant" } }, new ProgramStorageView(store, dir));

            Assert.True(RunMode.Of(host.Runtime).IsDevelopmentBuild);
            Assert.Same(project.RemoteSettings, project.Scope.Resolve<ChainFall.Game.Settings.RemoteSettingsHandler>());
            Assert.Equal(12.5f, project.RemoteSettings.BallSpeed);
            Assert.Contains("Remote settings updated!!!", host.Runtime.Log.RecentLines());

            // The integration service sets the ad network up on its first frame; the instant network
            // answers from its worker thread on the game's clock (each frame waits for that frame's
            // callbacks) and the dispatcher brings the banner to the main thread.
            Assert.True(host.StepUntil(() => project.Integration.IsBannerAvail, maxFrames: 2500));
            Assert.True(File.Exists(Path.Combine(dir, "deployment.json")));
        }
        finally { TempFolder.Remove(dir); }
    }

    [Fact]
    public void AMalformedAnalyticsAddressIsRefusedWithAMessageAndLeavesNothingRunning()
    {
        var dir = TempFolder.Make("chainfall-project-");
        try
        {
            var host = new HeadlessHost();
            var e = Assert.Throws<ArgumentException>(() => ProjectServices.Start(host.Runtime,
                new LaunchSettings { Outside = new() { AdsMode = "off", AnalyticsUrl = "not a url" } }, new ProgramStorageView(PreferenceStore.InMemory(), dir)));
            Assert.Contains("not a url", e.Message);
            Assert.Null(host.Runtime.Scenes.GetScene("Project")?.FindRoot("IntegrationService"));
        }
        finally { TempFolder.Remove(dir); }
    }
}
