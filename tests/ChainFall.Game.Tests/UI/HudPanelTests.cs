/*
 * Runs a whole game through UiFixture and checks the panels around play by stepping frames,
 * clicking buttons and reading back texts, alphas and active flags. Saved and remote values go in
 * before the fixture is built; a test then drives the game's flow, its crystals or the panels and
 * looks at what appears. Sixty steps make a second, so a two-second wait is 120 steps. Panels fade
 * in and out, which is why the tests step for about half a second between opening a panel,
 * clicking on it and expecting it to be gone.
 */
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Ball;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Grid;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;
using static ChainFall.Game.Tests.UI.FlowRoutingTests;

namespace ChainFall.Game.Tests.UI;

/// <summary>The bars that frame play, the between-stage pause and the menu, driven by clicks through the pointer.</summary>
public class HudPanelTests
{
    private static readonly string Row = GameFixture.ShortRow();

    /// <summary>
    /// The count has to be in the store before a UiFixture is built over it, because the game
    /// starts from the saved value. With Passed(1) the top bar reads level 2 now and level 3 next.
    /// </summary>
    private static InMemoryPreferenceStore Passed(int levels)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, levels);
        return prefs;
    }

    /// <summary>
    /// A null delay leaves the remote key out altogether, so the panel falls back on its own
    /// default instead of reading a zero. The two seconds stepped at the end outlast the start
    /// card, which is gone after about a second and a half.
    /// </summary>
    private static UiFixture TwoStages(float? interstageDelay = null)
    {
        var remote = new FakeRemoteConfig();
        if (interstageDelay is { } d) remote.Values[RemoteSettingsHandler.Keys.InterstageDelay] = d;
        var ui = new UiFixture(GameFixture.Levels([Row, Row, Row], [Row]), Passed(1), remote: remote);
        ui.StepSeconds(2f);
        return ui;
    }

    [Theory]
    [InlineData(null, 2f)]   // the default wait
    [InlineData(1f, 1f)]     // a remote wait
    public void TheBetweenStagePauseStartsTheNextStageOnceItsWaitHasPassed(float? remote, float wait)
    {
        using var ui = TwoStages(remote);
        ui.Game.Flow.StageWin();
        Assert.Equal(wait, ui.Panel<InterstagePanel>().InterstageDelay);
        // Brackets the change closely: for a wait of 2 s the stage is still 0 after 118 steps and
        // must be 1 after 122; for 1 s the limits are 58 and 62. A wait off by more than a few
        // frames fails on one side or the other.
        ui.Step((int)(wait * 60) - 2);
        Assert.Equal(0, ui.Game.Level.CurrentStage);
        ui.Step(4);
        Assert.Equal(1, ui.Game.Level.CurrentStage);
        ui.StepSeconds(0.5f);
        Assert.False(ui.Panel<InterstagePanel>().GameObject.ActiveSelf);
    }

    /// <summary>
    /// The stage index moves at the click, but OnStageChange is only counted at the end, once the
    /// camera has had time to travel. A second tap or the pause's own two-second wait running out
    /// would show up as a higher index or a second event.
    /// </summary>
    [Fact]
    public void ATapOnTheSkipButtonStartsTheNextStageAtOnceAndOnlyOnce()
    {
        using var ui = TwoStages();
        int switched = 0;
        ui.Game.Flow.OnStageChange += (_, _) => switched++;
        ui.Game.Flow.StageWin();
        ui.StepSeconds(0.3f);
        var skip = ui.Panel<InterstagePanel>().SkipButton!;
        Assert.True(ui.Click(skip));
        Assert.Equal(1, ui.Game.Level.CurrentStage);
        Assert.True(ui.Click(skip)); // still on screen while it fades out: the tap goes nowhere
        ui.StepSeconds(3f);           // past the pause's own wait, too
        Assert.Equal(1, ui.Game.Level.CurrentStage);
        ui.StepSeconds(5f);           // the camera has arrived
        Assert.Equal(1, switched);
        Assert.False(ui.Panel<InterstagePanel>().GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first value is read before any shot and each later one after a BallFired call, so three
    /// tries give 3, 2, 1. A stage with zero tries still starts with one ball and therefore shows
    /// 1, then 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "3", "2", "1" })]
    [InlineData(0, new[] { "1", "0" })]
    public void TheBallCounterShowsTheBallsLeftOnTheStage(int tries, string[] shown)
    {
        using var ui = new UiFixture(GameFixture.Levels([StageText.Row(6, 0.52f, 3f, tries: tries)], [Row]), Passed(1));
        var counter = ui.Panel<BottomPanel>().BallCounter!;
        var seen = new List<string> { counter.Value };
        for (int i = 1; i < shown.Length; i++)
        {
            ui.Game.Level.BallFired(null, new FireArgs());
            seen.Add(counter.Value);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void ACrystalCollectedWhileTheTopBarIsOpenShowsTheNewBalanceAndPopsTheIcon()
    {
        var prefs = Passed(1);
        prefs.SetInt(CrystalService.CollectedKey, 41);
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), prefs);
        var top = ui.Panel<TopPanel>();
        Assert.Equal("41", top.CrystalCountText!.Value);
        Assert.Equal(("2", "3"), (top.CurrentLevelText!.Value, top.NextLevelText!.Value));
        ui.Step();
        // The text is expected to change within this call, from 41 to 42, without a frame in
        // between. The icon's animator needs the following step before its state can be read.
        ui.Game.Crystals.CollectCrystal();
        Assert.Equal("42", top.CrystalCountText.Value);
        ui.Step();
        // Single makes the test fail if the bar ever holds more than one animator. The state is
        // compared with the trigger's name, so the two have to stay the same.
        var icon = top.GameObject.GetComponentsInChildren<Animator>(true).Single();
        Assert.Equal(TopPanel.CollectedTrigger, icon.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// The counts taken while both bars are open are the baseline. Closing the bars must lower each
    /// by exactly one and reopening must bring it back, so a subscription left behind in any of the
    /// four rounds breaks the next comparison.
    /// </summary>
    [Fact]
    public void OpeningAndClosingTheBarsManyTimesLeavesOneSubscriptionPerEvent()
    {
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(1));
        var flow = ui.Game.Flow;
        int fired = Handlers(flow, nameof(GameFlowService.OnBallFired));
        int collected = Handlers(ui.Game.Crystals, nameof(CrystalService.OnCrystalCollected));
        for (int i = 0; i < 4; i++)
        {
            ui.Panels.Close<TopPanel>();
            ui.Panels.Close<BottomPanel>();
            ui.StepSeconds(0.6f);
            Assert.Equal(collected - 1, Handlers(ui.Game.Crystals, nameof(CrystalService.OnCrystalCollected)));
            Assert.Equal(fired - 1, Handlers(flow, nameof(GameFlowService.OnBallFired)));
            ui.Panels.Open<TopPanel>(0f);
            ui.Panels.Open<BottomPanel>(0f);
            ui.StepSeconds(0.6f);
            // An Open on a panel that is already open must not subscribe a second time; the next
            // round's count after closing, or the final count, would be one too high.
            ui.Panels.Open<TopPanel>(0f); // opened again while open
            ui.StepSeconds(0.6f);
        }
        Assert.Equal(collected, Handlers(ui.Game.Crystals, nameof(CrystalService.OnCrystalCollected)));
        Assert.Equal(fired, Handlers(flow, nameof(GameFlowService.OnBallFired)));
        Assert.Equal(1f, ui.Panel<TopPanel>().Group.Alpha);
    }

    /// <summary>
    /// At 1 s the card is fully opaque, at 1.45 s it is still active and at 1.55 s it is gone, so
    /// the wait and the fade-out together must end inside that last tenth of a second.
    /// </summary>
    [Fact]
    public void TheStartCardClosesItselfASecondAfterItHasOpened()
    {
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(1));
        var card = ui.Panel<LevelPanel>();
        Assert.True(card.GameObject.ActiveSelf);
        ui.StepSeconds(1f);
        Assert.InRange(card.Group.Alpha, 0.99f, 1f);
        ui.StepSeconds(0.45f);
        Assert.True(card.GameObject.ActiveSelf);
        ui.StepSeconds(0.1f);
        Assert.False(card.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Takes the menu's three ways out in turn on one fixture, reopening it before each. Showing
    /// returns the names of those given panels that are visible, so an exact string also proves
    /// that the others are hidden.
    /// </summary>
    [Fact]
    public void TheMainPanelResumesGivesTheStageUpOrOpensTheDeveloperMenu()
    {
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(1));
        var main = ui.Panel<MainPanel>();
        ui.StepSeconds(2f);
        ui.Panels.Open<MainPanel>(0f);
        ui.StepSeconds(0.6f);
        Assert.True(ui.Click(main.CloseButton!));
        ui.StepSeconds(0.6f);
        Assert.False(main.GameObject.ActiveSelf);

        ui.Panels.Open<MainPanel>(0f);
        ui.StepSeconds(0.6f);
        Assert.True(ui.Click(main.DevMenuButton!));
        ui.StepSeconds(0.6f);
        Assert.Equal("DevPanel", ui.Showing(typeof(MainPanel), typeof(DevPanel)));

        ui.Panels.Close<DevPanel>();
        ui.Panels.Open<MainPanel>(0f);
        ui.StepSeconds(0.6f);
        Assert.True(ui.Click(main.ResetButton!));
        ui.StepSeconds(1.2f);                        // the menu fades out first; the game plays on after it
        // Giving the stage up leads to the stage-lost panel with the top bar still up, while the
        // menu and the bottom bar are gone.
        Assert.Equal("TopPanel LoosePanel", ui.Showing(typeof(MainPanel), typeof(TopPanel), typeof(BottomPanel), typeof(LoosePanel)));
    }

    [Fact]
    public void OutsideADevelopmentBuildTheDeveloperMenuCannotBeReached()
    {
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(1), developmentBuild: false);
        var main = ui.Panel<MainPanel>();
        ui.Panels.Open<MainPanel>(0f);
        ui.StepSeconds(0.6f);
        Assert.False(main.DevMenuButton!.IsInteractable());
        // The click's result is not checked, since only its effect matters: the menu must still be
        // the one panel showing.
        ui.Click(main.DevMenuButton);
        ui.StepSeconds(0.6f);
        Assert.Equal("MainPanel", ui.Showing(typeof(MainPanel), typeof(DevPanel)));
    }

    [Fact]
    public void TheBannerStripIsRaisedByTheCurtainAndTheBannerAndStaysInvisibleUntilABannerLoads()
    {
        // A phone whose safe area starts 80 pixels above the bottom, at 440 dpi.
        var screen = new FixedScreenMetrics(1080, 1920, 440f) { SafeArea = new UiRect(0, 80, 1080, 1760) };
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(1), screen: screen);
        var banner = ui.Panel<BannerPanel>();
        var rect = banner.GetComponent<RectTransform>()!;
        // The position is read before the first step, because the panel moves itself during that
        // step. The expected rise is 60 for the curtain plus 137.5 for the banner, 197.5 in all,
        // and the panel stays at alpha 0 although it has already moved.
        float before = rect.Position.Y;
        ui.Step();
        Assert.Equal(60f + 137.5f, rect.Position.Y - before, 3);
        Assert.Contains("Setting positions for device with curtain", ui.Game.Host.Runtime.Log.RecentLines());
        Assert.Equal(0f, banner.Group.Alpha);

        ui.Game.Integration.BannerLoaded();
        // After 31 steps, just over half a second, the fade-in must be well under way but not
        // finished; another 0.6 s completes it.
        ui.Step(31);
        Assert.InRange(banner.Group.Alpha, 0.6f, 0.95f);
        ui.StepSeconds(0.6f);
        Assert.Equal(1f, banner.Group.Alpha);
    }

    /// <summary>
    /// Both expected heights are the dpi times 0.3125: 96 gives 30 and 440 gives 137.5. The network
    /// and the panel each work out this height, and the test fails if they drift apart.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 96f, 30f)]        // the desktop window
    [InlineData(1080, 1920, 440f, 137.5f)]  // a phone
    public void TheLocalNetworksBannerFillsTheStripTheBannerPanelLeavesForIt(int width, int height, float dpi, float pixels)
    {
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(1), screen: new FixedScreenMetrics(width, height, dpi));
        using var network = new LocalAdNetwork(AdNetworkMode.Instant, new DebugLog(), runClock: false, inlineCallbacks: true);
        network.Init("1a2b3c4d", AdUnit.Banner);
        network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        // The network is built with its clock off, so the load only moves on when Advance is
        // called.
        network.Advance(5);
        var overlay = AdOverlay.Install(ui.Game.Host.Runtime, network);
        ui.Step(2);

        Assert.True(overlay.IsShowingBanner);
        var banner = overlay.BannerRect.ScreenRect;
        Assert.Equal(0f, banner.YMin, 3);
        Assert.Equal(pixels, banner.YMax, 3);
        // The strip starts where the banner ends: neither hides the other.
        Assert.Equal(banner.YMax, ui.Panel<BannerPanel>().GetComponent<RectTransform>()!.ScreenRect.YMin, 3);
    }
}
