/*
 * Starts a Bootstrap alone on a headless host and checks, through recorded scene builds and a fake
 * mediation's call list, what it loads and in which order it calls the ads.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Startup;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Startup;

public class BootstrapTests
{
    [Fact]
    public void ASceneStartedWithoutTheSplashLoadsOnlyTheUiAndStartsRewardedVideosAndPassesThePauseOn()
    {
        var host = new HeadlessHost();
        var built = new List<string>();
        // The game scene is registered as well, so that loading it by mistake would add its name
        // to the list.
        host.Runtime.Scenes.Register(Splashstrap.GameSceneName, (scene, _) => { built.Add(scene.Name); return null; });
        host.Runtime.Scenes.Register(Splashstrap.UiSceneName, (scene, _) => { built.Add(scene.Name); return null; });
        var mediation = new FakeMediation();
        var boot = new GameObject("Bootstrap").AddComponent<Bootstrap>();
        boot.Compose(mediation, "0a1b2c3d");

        host.Step(3);
        // Losing focus must arrive as a pause and regaining it as a resume, after the
        // initialisation call.
        WindowFocus.Of(host.Runtime).Report(focused: false);
        WindowFocus.Of(host.Runtime).Report(focused: true);

        Assert.Equal(new[] { "UI" }, built);
        Assert.True(boot.UiLoad!.IsDone);
        Assert.Equal(new[] { "Init 0a1b2c3d RewardedVideo", "Pause True", "Pause False" }, mediation.Calls);
    }
}
