/*
 * Drives the level-won panel by simulated time and clicks. Won stores a progress count, builds
 * levels of one stage each, announces which ads are ready, collects crystals and then wins the
 * stage, so a test starts at the moment of the win. From there the tests move time on with
 * StepSeconds, tap with Click, and read the panel, the level count, the crystal counters and the
 * recorded mediation calls. An ad's reward arrives only when a test fires it. The last theory
 * builds its own fixture, because it has to set the records curve before the win.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Tests.UI;

/// <summary>The level-won panel driven by clicks: the proceed gate, the multiplier once per opening, the figures it shows.</summary>
public class VictoryPanelTests
{
    private static readonly string Row = GameFixture.ShortRow();

    /// <summary>A catalogue of one-stage levels; the first level's stage is won with <paramref name="crystals"/> collected.</summary>
    private static UiFixture Won(int crystals = 0, int levelsPassed = 0, bool rewardedReady = false, bool interstitialReady = false)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, levelsPassed);
        // Each level holds a single stage, so one StageWin completes the level, and four levels
        // leave a next one to start even after level three.
        var ui = new UiFixture(GameFixture.Levels([Row], [Row], [Row], [Row]), prefs);
        // Ad readiness is announced before the win, so the panel already knows it when it opens.
        if (rewardedReady) ui.Game.Mediation.FireRewardedAvailability(true);
        if (interstitialReady) ui.Game.Mediation.FireInterstitialReady();
        ui.StepSeconds(1f);
        for (int i = 0; i < crystals; i++) ui.Game.Crystals.CollectCrystal();
        ui.Game.Flow.StageWin();
        return ui;
    }

    private static VictoryPanel Panel(UiFixture ui) => ui.Panel<VictoryPanel>();

    [Fact]
    public void TapsDoNothingUntilThePanelHasFadedInAndThenLevelOneGoesOnAtOnceWithoutAnAd()
    {
        using var ui = Won(interstitialReady: true);
        var panel = Panel(ui);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("1", panel.LevelNumber!.Value);
        ui.StepSeconds(1.3f);                        // the 1 s wait, then fading in
        // Click reports a hit although the panel is still fading in, so the count of 0 below shows
        // that the tap was ignored and not that it missed.
        Assert.True(ui.Click(panel.TapButton!));
        ui.Step();
        Assert.Equal(0, ui.Game.Flow.LevelsPassed);

        // With the 1.3 s and the single step before it this makes a little over 1.6 s, past the
        // 1.5 s at which the panel accepts taps.
        ui.StepSeconds(0.3f);                        // opened 1.5 s after the win
        Assert.True(ui.Click(panel.TapButton!));
        Assert.Equal(1, ui.Game.Flow.LevelsPassed);
        // An interstitial was ready, so its absence comes from the level rule and not from a lack
        // of ads.
        Assert.DoesNotContain("ShowInterstitial", ui.Game.Mediation.Calls);
        // Leaves time for the panel to go away and the two play panels to come back.
        ui.StepSeconds(0.6f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(ui.Panel<TopPanel>().GameObject.ActiveSelf);
        Assert.True(ui.Panel<BottomPanel>().GameObject.ActiveSelf);
    }

    [Fact]
    public void FromLevelThreeTheTapShowsTheLevelStartAdAndTheNextLevelStartsHalfASecondLaterOnceHoweverOftenTapped()
    {
        using var ui = Won(levelsPassed: 2, interstitialReady: true);
        var panel = Panel(ui);
        ui.StepSeconds(2f);
        Assert.True(ui.Click(panel.TapButton!));
        // The result of the second tap is left open; it only must not ask for a second ad or pass
        // a second level.
        ui.Click(panel.TapButton!);
        Assert.Equal(new[] { "ShowInterstitial" }, ui.Game.Mediation.Calls.Where(c => c.StartsWith("Show")));
        // 0.45 s and then 0.55 s after the tap lie on either side of the half-second delay.
        ui.StepSeconds(0.45f);
        Assert.Equal(2, ui.Game.Flow.LevelsPassed);  // behind the ad, not yet
        ui.StepSeconds(0.1f);
        Assert.Equal(3, ui.Game.Flow.LevelsPassed);
        // A second advance queued by the extra tap would show up within this second.
        ui.StepSeconds(1f);
        Assert.Equal(3, ui.Game.Flow.LevelsPassed);
    }

    [Fact]
    public void TheMultiplierIsGrantedOncePerOpeningAndAgainOnTheNextWonLevel()
    {
        using var ui = Won(crystals: 5, rewardedReady: true);
        var panel = Panel(ui);
        Assert.True(panel.VideoButton!.GameObject.ActiveSelf);
        ui.StepSeconds(2f);
        Assert.True(ui.Click(panel.VideoButton));
        Assert.Contains("ShowRewardedVideo", ui.Game.Mediation.Calls);
        ui.Game.Mediation.FireRewarded();
        // The repeated reward must change nothing: 5 crystals tripled once give 15, tripled twice
        // they would give 45.
        ui.Game.Mediation.FireRewarded();
        ui.Step();
        Assert.Equal(15, ui.Game.Crystals.CollectedOnLevel);
        // The overall count started at 0, so the bonus has to add 10 to it as well as to the
        // level's count.
        Assert.Equal(15, ui.Game.Crystals.CollectedCount);
        Assert.False(panel.VideoButton.Interactable);
        ui.StepSeconds(2.5f);
        Assert.Equal("15", panel.LevelCrystalsText!.Value);

        Assert.True(ui.Click(panel.TapButton!));
        // The next level has to be running before more crystals are collected, or they would count
        // towards the one just won.
        ui.StepSeconds(1f);
        for (int i = 0; i < 2; i++) ui.Game.Crystals.CollectCrystal();
        ui.Game.Flow.StageWin();
        ui.StepSeconds(2f);
        // It is the same panel object as before, so opening again must lift the block left by the
        // first grant.
        Assert.True(panel.VideoButton.Interactable);
        Assert.True(ui.Click(panel.VideoButton));
        ui.Game.Mediation.FireRewarded();
        ui.Step();
        // The level's count started afresh: 2 crystals tripled are 6, while the overall count
        // keeps the earlier 15.
        Assert.Equal(6, ui.Game.Crystals.CollectedOnLevel);
        Assert.Equal(15 + 6, ui.Game.Crystals.CollectedCount);
    }

    [Fact]
    public void CrystalsTouchedWhileTheLastDominoesSettleCountOnThePanelAndInTheLevelEnd()
    {
        using var ui = Won(crystals: 3);
        var panel = Panel(ui);
        ui.StepSeconds(0.5f);
        ui.Game.Crystals.CollectCrystal();           // the panel is waiting its second, the chain settles
        ui.StepSeconds(1.5f);
        ui.Game.Crystals.CollectCrystal();           // and now it is up
        // The shown number counts up over time, so it is read only after it has had time to reach
        // the total.
        ui.StepSeconds(2.5f);
        Assert.Equal("5", panel.LevelCrystalsText!.Value);

        Assert.True(ui.Click(panel.TapButton!));
        // The tap that leaves the panel writes the event, which is why both late crystals are in
        // it: 3 + 1 + 1 = 5. Single also fails if the event was written twice.
        var end = ui.Game.Events("service1.jsonl").Single(e => e.name == "Level_End").parameters;
        Assert.Equal(5, end.EnumerateArray().First(p => p.GetProperty("name").GetString() == "coins").GetProperty("value").GetInt32());
    }

    [Fact]
    public void WithNothingToMultiplyTheTripleOfferIsNotShownUntilACrystalArrives()
    {
        using var ui = Won(crystals: 0, rewardedReady: true);
        var panel = Panel(ui);
        ui.StepSeconds(2f);
        Assert.False(panel.VideoButton!.GameObject.ActiveSelf);
        // No frame is stepped before the next check, so the offer must appear in direct answer to
        // the crystal.
        ui.Game.Crystals.CollectCrystal();
        Assert.True(panel.VideoButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutARewardedVideoTheOfferIsHiddenAndTheCrystalsCountUpWhileTheBadgeFills()
    {
        using var ui = Won(crystals: 12);
        var panel = Panel(ui);
        Assert.False(panel.VideoButton!.GameObject.ActiveSelf);
        Assert.Equal(0f, panel.MaskFill!.FillAmount);
        ui.StepSeconds(0.3f);
        // A steady fill that is complete by 0.65 s would already stand at about 0.46 here, so the
        // upper limit of 0.4 tells acceleration from constant speed.
        Assert.InRange(panel.MaskFill.FillAmount, 0.1f, 0.4f);   // speeding up
        ui.StepSeconds(0.35f);
        Assert.Equal(1f, panel.MaskFill.FillAmount);
        // The badge is full while the number is still on its way: above 0 but short of 12.
        Assert.InRange(int.Parse(panel.LevelCrystalsText!.Value), 1, 11);
        ui.StepSeconds(2f);
        Assert.Equal("12", panel.LevelCrystalsText.Value);
    }

    [Theory]
    // Levels passed below the curve's start: no figure.
    [InlineData(0.73f, 2, 1, "0%", false)]
    [InlineData(0.73f, 1, 3, "73%", true)]
    // The curve at 0: a rest of 100, a figure of 0 %, hidden.
    [InlineData(0f, 1, 3, "0%", false)]
    public void ThePlayersBeatenFigureIs100MinusTheRestAndHiddenWhenItIsZero(float curve, int startLevel, int levelsPassed, string shown, bool visible)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, levelsPassed);
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), prefs);
        // Both keys hold the same value, so the curve gives that value wherever it is read, and
        // only the start level decides whether it counts. With 0.73, start level 1 and 3 levels
        // passed the panel shows 73%. It is set before the win because the panel is checked
        // straight after it, with no step between.
        ui.Game.Game.Scope.Resolve<RecordsSettings>().Configure(new AnimationCurve(new Keyframe(0f, curve), new Keyframe(1f, curve)), 0, startLevel, 40);
        ui.StepSeconds(0.5f);
        ui.Game.Flow.StageWin();
        var panel = Panel(ui);
        Assert.Equal(shown, panel.PercentText!.Value);
        Assert.Equal(visible, panel.Records!.ActiveSelf);
    }
}
