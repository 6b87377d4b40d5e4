using System.Collections;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.UI;
using ChainFall.Game.Startup;
using ChainFall.Scenes;

namespace ChainFall.Tests.Scenes;

/// <summary>The splash: the order the scenes load in, the minimum time, the fade and the log switch.</summary>
public class SplashTests
{
    private sealed class Boot
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Order = new();
        /// <summary>
        /// Null until Hiding has been raised, which is what the tests step towards.
        /// </summary>
        public float? FadeStartedAt;
        public Splashstrap Splash = null!;

        /// <summary>Registers the two scenes, each taking <paramref name="gameLoad"/> / <paramref name="uiLoad"/> seconds to build.</summary>
        public Boot(float gameLoad, float uiLoad, bool keepLog = false, bool withSlider = true)
        {
            var runtime = Host.Runtime;
            // Both names are registered before any frame runs, because the splash asks for these
            // scenes once the host is stepped.
            runtime.Scenes.Register(Splashstrap.GameSceneName, (scene, op) => Build(scene.Name, gameLoad));
            runtime.Scenes.Register(Splashstrap.UiSceneName, (scene, op) => Build(scene.Name, uiLoad));
            Splash = SplashScene.Build(runtime, keepLog, withSlider: withSlider);
            // Subscribing after the build misses nothing: the loads and the fade happen in later
            // steps.
            Splash.SceneLoaded += name => Order.Add($"{name} loaded at {Time:0.00}");
            Splash.Hiding += () => FadeStartedAt = Host.Time.Time;
        }

        private float Time => Host.Time.Time;

        /// <summary>
        /// Deliberately not an iterator: the start line is recorded and the end time fixed at the
        /// call itself, not when the returned wait is first advanced. Null means there is nothing
        /// to wait for.
        /// </summary>
        private IEnumerator? Build(string name, float seconds)
        {
            Order.Add($"{name} starts at {Time:0.00}");
            if (seconds <= 0f) return null;
            return Wait(Time + seconds);
        }

        /// <summary>
        /// The small tolerance lets a frame whose summed float time falls just short of the target
        /// still count, instead of ending the wait a frame late.
        /// </summary>
        private IEnumerator Wait(float until)
        {
            while (Time < until - 1e-4f) yield return null;
        }

        public CanvasGroup Group => Splash.GameObject.GetComponent<CanvasGroup>()!;
        public Slider? Slider => Splash.GameObject.GetComponentInChildren<Slider>();
    }

    private sealed class PressCounter : Component, Engine.Input.IPointerDownHandler
    {
        public int Presses;
        public void OnPointerDown(Engine.Input.PointerEventData e) => Presses++;
    }

    /// <summary>A scene whose one object (the ball) lies under every screen point.</summary>
    private sealed class BallEverywhere(GameObject ball) : Engine.Input.IScenePicker
    {
        /// <summary>
        /// Ignores the point and always reports a hit, so a press reaches the ball unless something
        /// in front takes it.
        /// </summary>
        public bool TryPick(System.Numerics.Vector2 at, out Engine.Input.ScenePick pick)
        {
            pick = new Engine.Input.ScenePick(ball, default, 1f);
            return true;
        }
    }

    [Fact]
    public void NothingUnderTheSplashTakesAPressUntilItHasFadedOut()
    {
        var boot = new Boot(gameLoad: 0.2f, uiLoad: 0.2f);
        var ball = new GameObject("ball").AddComponent<PressCounter>();
        var pointer = Engine.Input.PointerInput.For(boot.Host.Runtime);
        UiSystem.For(boot.Host.Runtime);
        pointer.ScenePicker = new BallEverywhere(ball.GameObject);
        void Tap(float x, float y)
        {
            pointer.PointerDown(new(x, y));
            pointer.PointerUp(new(x, y));
        }

        boot.Host.Step(2);
        Tap(270, 480);
        Tap(10, 10);                                   // a corner, far from the logo and the bar
        Assert.True(boot.Host.StepUntil(() => boot.FadeStartedAt is not null, 600));
        boot.Host.Step(10);
        Tap(270, 480);                                 // half faded: still the splash's
        Assert.Equal(0, ball.Presses);

        Assert.True(boot.Host.StepUntil(() => boot.Splash.IsHidden, 60));
        Tap(270, 480);
        // This press proves the ball can be hit, so the zero above means the splash blocked the
        // taps. Exactly one also shows that the blocked taps were not delivered later.
        Assert.Equal(1, ball.Presses);
    }

    [Fact]
    public void TheSplashIsDrawnOverTheAdsBannerAndEveryOtherCanvasUntilItHasFaded()
    {
        var boot = new Boot(0f, 0f);
        using var network = new ChainFall.Game.Integration.Ads.LocalAdNetwork(ChainFall.Game.Integration.Ads.AdNetworkMode.Instant, new ChainFall.Engine.Diagnostics.DebugLog(), runClock: false, inlineCallbacks: true);
        ChainFall.Game.Integration.Ads.AdOverlay.Install(boot.Host.Runtime, network);
        boot.Host.Step();
        var canvases = UiSystem.For(boot.Host.Runtime).Canvases;
        var splash = boot.Splash.GameObject.GetComponent<Canvas>()!;
        // Assert.All passes on an empty sequence, so without a second canvas the next check would
        // prove nothing.
        Assert.True(canvases.Count >= 2);
        Assert.All(canvases.Where(c => c != splash), c => Assert.True(c.SortOrder < splash.SortOrder, $"'{c.Name}' ({c.SortOrder}) draws over the splash ({splash.SortOrder})"));

        // At 1/60 s a frame the splash has faded by the frame a game screenshot without --frames is taken.
        boot.Host.Step(SplashScene.FramesUntilFaded - 1);
        // The single step before the canvases were read plus these make FramesUntilFaded frames in
        // all; change one count and the other must follow.
        Assert.False(boot.Splash.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheUiSceneStartsLoadingOnlyOnceTheGameSceneHasLoaded()
    {
        var boot = new Boot(gameLoad: 0.5f, uiLoad: 0.25f);
        boot.Host.StepSeconds(1.5f);
        // At 1/60 s a frame, the game scene starts on frame 2 (0.033) and is in at 0.533; the UI
        // scene starts a frame later at 0.55 and takes 0.25, ending at 0.80.
        Assert.Equal(new[] { "GameScene starts at 0.03", "GameScene loaded at 0.53", "UI starts at 0.55", "UI loaded at 0.80" }, boot.Order);
        Assert.True(boot.Splash.ScenesLoaded);
        Assert.Equal(Splashstrap.FrameRate, boot.Host.Time.TargetFrameRate);
    }

    [Theory]
    // Quick scenes: the splash stays fully visible until three seconds have passed.
    [InlineData(0.2f, 0.2f, 3.0f)]
    // Slow scenes: the fade begins in the first frame after the UI scene is in.
    [InlineData(3.0f, 1.0f, 4.05f)]
    public void TheFadeStartsAfterTheMinimumTimeAndTheScenesWhicheverIsLater(float gameLoad, float uiLoad, float fadeAt)
    {
        var boot = new Boot(gameLoad, uiLoad);
        Assert.True(boot.Host.StepUntil(() => boot.FadeStartedAt is not null, 600));
        // The slow case adds up as 0.033 + 3.0 for the game scene, one frame to 3.05, then 1.0 for
        // the UI scene: 4.05. The upper margin allows two frames.
        Assert.InRange(boot.FadeStartedAt!.Value, fadeAt - 0.01f, fadeAt + 0.034f);
        // Hiding is raised while the splash is still opaque, so the recorded time is the true
        // start of the fade.
        Assert.Equal(1f, boot.Group.Alpha);
        Assert.Equal(1f, boot.Slider!.Value, 3);

        boot.Host.StepSeconds(0.25f);
        Assert.InRange(boot.Group.Alpha, 0.1f, 0.5f);   // halfway through the fade, eased out
        Assert.False(boot.Splash.IsHidden);
        boot.Host.StepSeconds(0.3f);
        Assert.True(boot.Splash.IsHidden);
        Assert.Equal(0f, boot.Group.Alpha);
        // The splash scene stays loaded underneath the game.
        Assert.NotNull(boot.Host.Runtime.Scenes.GetScene(SplashScene.SceneName));
    }

    [Fact]
    public void TheProgressBarRunsOnItsOwnClockAndASplashWithoutOneStillLoadsAndFades()
    {
        var boot = new Boot(0.1f, 0.1f);
        boot.Host.StepSeconds(1.5f);
        // Both scenes are in after about 0.25 s, so a bar that followed loading would be full by
        // now; a linear one would stand at 0.5, below the range.
        Assert.InRange(boot.Slider!.Value, 0.55f, 0.85f);  // half the time, eased out

        var bare = new Boot(0.1f, 0.1f, withSlider: false);
        Assert.Null(bare.Slider);
        // 400 frames are about 6.7 s, ample for the three-second minimum and the fade.
        Assert.True(bare.Host.StepUntil(() => bare.Splash.IsHidden, 400));
        Assert.True(bare.Splash.ScenesLoaded);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheSplashSwitchesTheLogOffUnlessTheLogWasAskedFor(bool keepLog, bool logOnAfterwards)
    {
        var boot = new Boot(0.1f, 0.1f, keepLog);
        boot.Host.Runtime.Log.Write("before the splash");
        boot.Host.Step(2);
        boot.Host.Runtime.Log.Write("after the splash");
        Assert.Equal(logOnAfterwards, boot.Host.Runtime.Log.IsOn);
        Assert.Equal(logOnAfterwards, boot.Host.Runtime.Log.RecentLines().Contains("after the splash"));
        // Holds in both cases: switching the log off stops new lines but keeps those already
        // written, and it happens during the steps, not while the splash is built.
        Assert.Contains("before the splash", boot.Host.Runtime.Log.RecentLines());
    }
}
