/*
 * Plays a game up to a lost stage and checks what the panel then offers and that just one outcome
 * follows, however taps, ads and the countdown overlap. Lost prepares the saved and remote values,
 * builds the fixture and loses the stage; the tests then click, step time and read the result.
 * Actions is the main witness: it lists the reported outcomes as Restart, CoinsCont or WatchAdd
 * with the crystals left, so a doubled outcome shows up as an extra entry. AttemptsCount and the
 * crystal balance back it up.
 */
using System.Text.Json;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Tests.UI;

/// <summary>The stage-lost panel driven by clicks: its countdown, the crystal and ad continues, and the replay.</summary>
public class LoosePanelTests
{
    private static readonly string Row = GameFixture.ShortRow();

    /// <summary>
    /// The order matters: balance and remote values go in before the game is built, and the ad is
    /// reported ready before the stage is lost, because the panel decides on opening what it can
    /// offer. A null timer leaves the remote key out, which gives the ten-second default. No time
    /// is stepped after the loss, so a test's own steps count from the panel's opening.
    /// </summary>
    private static UiFixture Lost(int balance = 0, bool payOnLoose = false, bool adReady = false, int levelsPassed = 0, float? timer = null)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(CrystalService.CollectedKey, balance);
        prefs.SetInt(GameFlowService.LevelsPassedKey, levelsPassed);
        var remote = new FakeRemoteConfig();
        if (payOnLoose) remote.Values["payCrystalsOnLoose"] = true;
        if (timer is { } t) remote.Values["endLevelTimer"] = t;
        var ui = new UiFixture(GameFixture.Levels([Row, Row], [Row]), prefs, remote: remote);
        if (adReady) ui.Game.Mediation.FireInterstitialReady();
        ui.StepSeconds(1f);
        ui.Game.Flow.StageLoose();
        return ui;
    }

    private static LoosePanel Panel(UiFixture ui) => ui.Panel<LoosePanel>();

    /// <summary>"Game_Over_Action" as action:coins, in the order reported.</summary>
    private static List<string> Actions(UiFixture ui) => ui.Game.Events("service1.jsonl").Where(e => e.name == "Game_Over_Action")
        .Select(e => $"{Param(e.parameters, "action")}:{Param(e.parameters, "coins")}").ToList();

    /// <summary>
    /// Strings come back without their quotes and other values as raw JSON text, so a coin count of
    /// 30 reads "30". First throws if the event has no parameter of that name, which fails the
    /// test.
    /// </summary>
    private static string Param(JsonElement p, string name) =>
        p.EnumerateArray().First(x => x.GetProperty("name").GetString() == name).GetProperty("value") is var v && v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();

    /// <summary>
    /// A continue costs 120 crystals and counts as possible when paying is offered and the balance
    /// covers it, or when an ad is ready. Either one gives the long countdown; otherwise it is 3
    /// seconds, whatever the balance.
    /// </summary>
    [Theory]
    // Nothing to continue with: a short countdown, just long enough to read the panel.
    [InlineData(0, false, false, null, 3)]
    [InlineData(500, false, false, null, 3)]   // crystals enough, but continuing for crystals is not offered
    [InlineData(150, true, false, null, 10)]
    [InlineData(120, true, false, null, 10)]   // the balance at the price exactly pays
    [InlineData(119, true, false, null, 3)]
    [InlineData(0, false, true, null, 10)]
    [InlineData(0, false, true, 6f, 6)]         // the remote countdown
    public void TheCountdownIsTheRemoteTimerWhenThePlayerCanContinueAndThreeSecondsOtherwise(int balance, bool payOnLoose, bool adReady, float? timer, int seconds)
    {
        using var ui = Lost(balance, payOnLoose, adReady, timer: timer);
        var panel = Panel(ui);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(ui.Game.Flow.IsPaused);
        Assert.Equal(seconds, panel.Timer!.WaitTime);
        Assert.Equal(seconds.ToString(), panel.Timer.Text!.Value);
        Assert.Equal(adReady, panel.VideoButton!.GameObject.ActiveSelf);
        Assert.Equal(balance >= 120 && payOnLoose, panel.PayButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithNoWayToContinueTheCountdownShowsThreeTwoOneZeroAndThenReplaysTheLevel()
    {
        using var ui = Lost();
        var panel = Panel(ui);
        var shown = new List<string>();
        // The limit of 240 frames is four seconds, one more than the countdown needs, so a panel
        // that never closes fails the checks below instead of hanging the run. A text is noted
        // only when it differs from the last one.
        for (int frame = 0; frame < 240 && panel.GameObject.ActiveSelf; frame++)
        {
            if (shown.Count == 0 || shown[^1] != panel.Timer!.Text!.Value) shown.Add(panel.Timer!.Text!.Value);
            ui.Step();
        }
        // Only the first four texts are compared, so anything the timer shows while the panel
        // fades out does not count.
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown.Take(4));
        Assert.Equal(new[] { "Restart:0" }, Actions(ui));
        Assert.Equal(1, ui.Game.Flow.AttemptsCount);
        Assert.False(ui.Game.Flow.IsPaused);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(ui.Panel<BottomPanel>().GameObject.ActiveSelf);
    }

    [Fact]
    public void PayingCountsTheBalanceDownFrom150To30ReportsTheContinueAndPlaysTheLostStageAgain()
    {
        using var ui = Lost(balance: 150, payOnLoose: true);
        var panel = Panel(ui);
        Assert.Equal("120", panel.PayText!.Value);
        Assert.False(panel.Score!.ActiveSelf);
        int changes = 0;
        ui.Game.Flow.OnStageChange += (_, _) => changes++;

        Assert.True(ui.Click(panel.PayButton!));
        // The balance drops to 150 - 120 = 30 at the click itself; only the number on the panel
        // counts down afterwards.
        Assert.Equal(30, ui.Game.Crystals.CollectedCount);
        Assert.Equal(new[] { "CoinsCont:30" }, Actions(ui));
        Assert.Equal(1, changes);                     // the same stage again, tries restored
        Assert.Equal(0, ui.Game.Level.CurrentStage);
        Assert.False(ui.Game.Flow.IsPaused);
        Assert.True(panel.Score.ActiveSelf);

        var shown = new List<int>();
        for (int frame = 0; frame < 90; frame++)
        {
            ui.Step();
            shown.Add(int.Parse(panel.ScoreText!.Value));
        }
        Assert.Equal(150, shown[12]);                 // 0.2 s wait
        // Index 42 is the 43rd step, about 0.72 s after the click. Less the 0.2 s wait, that is
        // roughly half of the one-second count, where 150 - 60 = 90 is expected.
        Assert.InRange(shown[42], 80, 100);           // half-way through the second
        Assert.Equal(30, shown[^1]);
        // Sorting from high to low must change nothing, so the number never rises on its way down.
        Assert.Equal(shown.OrderByDescending(v => v), shown);
        Assert.Empty(Actions(ui).Skip(1));            // the countdown's end does not replay as well
    }

    /// <summary>
    /// The balance of 300 is chosen to cover two payments: if the panel had opened twice and
    /// subscribed its button twice, one click could take 240 and leave 60 instead of 180.
    /// </summary>
    [Fact]
    public void ADoubleTapOnGiveUpOpensTheStageLostPanelOnceAndOneContinuePaysOnce()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(CrystalService.CollectedKey, 300);
        var remote = new FakeRemoteConfig();
        remote.Values["payCrystalsOnLoose"] = true;
        using var ui = new UiFixture(GameFixture.Levels([Row, Row], [Row]), prefs, remote: remote);
        ui.StepSeconds(1f);
        var main = ui.Panel<MainPanel>();
        ui.Panels.Open<MainPanel>(0f);
        ui.StepSeconds(0.6f);

        Assert.True(ui.Click(main.ResetButton!));
        ui.Step();
        ui.Click(main.ResetButton!);                 // the menu is fading out: this tap does nothing
        ui.StepSeconds(0.6f);
        var panel = Panel(ui);
        Assert.Equal(1, panel.PayButton!.OnClick.ListenerCount);
        Assert.True(ui.Click(panel.PayButton));

        Assert.Equal(180, ui.Game.Crystals.CollectedCount);
        Assert.Equal(new[] { "CoinsCont:180" }, Actions(ui));
    }

    /// <summary>
    /// Builds its own fixture because Lost can only end the stage by running out of balls, while
    /// giving up has to go through the menu's reset button.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Out of balls!", false)]
    [InlineData(false, 150, "Out of balls!", true)]
    [InlineData(true, 0, "Stage given up", false)]     // with --ads off and no crystals: nothing to ask
    [InlineData(true, 150, "Stage given up", true)]
    public void TheHeadlineSaysWhyTheStageEndedAndKeepGoingIsAskedOnlyWithSomethingToGoOnWith(bool giveUp, int balance, string headline, bool asked)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(CrystalService.CollectedKey, balance);
        var remote = new FakeRemoteConfig();
        remote.Values["payCrystalsOnLoose"] = true;
        using var ui = new UiFixture(GameFixture.Levels([Row, Row], [Row]), prefs, remote: remote);
        ui.StepSeconds(1f);
        if (giveUp)
        {
            ui.Panels.Open<MainPanel>(0f);
            ui.StepSeconds(0.6f);
            Assert.True(ui.Click(ui.Panel<MainPanel>().ResetButton!));
        }
        else ui.Game.Flow.StageLoose();
        // Long enough for the menu to fade out and the stage-lost panel to come up after it; both
        // ways of losing share the wait.
        ui.StepSeconds(1.2f);

        var panel = Panel(ui);
        Assert.Equal(headline, panel.Headline!.Value);
        Assert.Equal(asked, panel.Subline!.GameObject.ActiveSelf);
        // The text is set even when the line is hidden, so only its active flag tells whether the
        // question is asked.
        Assert.Equal("Keep going?", panel.Subline.Value);
    }

    [Fact]
    public void APanelOpenedBeforeItsBuilderGaveItItsPartsSaysSoInsteadOfShowingNothing()
    {
        // The host is not kept, but it has to exist before the objects below are made.
        _ = new Engine.Hosting.HeadlessHost();
        var lost = new Engine.Core.GameObject("lost").AddComponent<LoosePanel>();
        var won = new Engine.Core.GameObject("won").AddComponent<VictoryPanel>();
        // The panels are added bare, without the builder that hands them their parts. Open must
        // throw within the call itself, and the message must name the panel concerned, since two
        // panels share this check.
        Assert.Contains("the stage-lost panel has not been given its parts", Assert.Throws<InvalidOperationException>(() => lost.Open(0f, immediately: true)).Message);
        Assert.Contains("the level-won panel has not been given its parts", Assert.Throws<InvalidOperationException>(() => won.Open(0f, immediately: true)).Message);
    }

    /// <summary>
    /// Lost has already opened the panel, so this is a second Open. With 300 crystals a button
    /// subscribed twice could pay twice and report twice; one payment leaves 180.
    /// </summary>
    [Fact]
    public void OpeningTheStageLostPanelWhileItIsOpenDoesNotSubscribeItsButtonsAgain()
    {
        using var ui = Lost(balance: 300, payOnLoose: true);
        ui.Panels.Open<LoosePanel>(0f);
        ui.StepSeconds(0.6f);
        Assert.True(ui.Click(Panel(ui).PayButton!));
        Assert.Equal(180, ui.Game.Crystals.CollectedCount);
        Assert.Equal(new[] { "CoinsCont:180" }, Actions(ui));
    }

    [Fact]
    public void AfterAContinueForCrystalsTheTopBarShowsTheBalanceThatIsLeft()
    {
        using var ui = Lost(balance: 150, payOnLoose: true);
        Assert.True(ui.Click(Panel(ui).PayButton!));
        // Outlasts the panel's own count, which waits 0.2 s and then runs for a second, so the top
        // bar is read once everything has settled.
        ui.StepSeconds(1.5f);
        Assert.Equal("30", ui.Panel<TopPanel>().CrystalCountText!.Value);
    }

    /// <summary>
    /// The balance is read from the restarted game, not from the one that took the payment, so 30
    /// there means the payment was saved and not just held in memory.
    /// </summary>
    [Fact]
    public void CrystalsPaidForAContinueStayPaidAfterARestart()
    {
        using var ui = Lost(balance: 150, payOnLoose: true);
        Assert.True(ui.Click(Panel(ui).PayButton!));
        ui.Step();
        using var again = ui.Game.Restart();
        Assert.Equal(30, again.Crystals.CollectedCount);
    }

    [Fact]
    public void PayingJustBeforeTheCountdownEndsDoesNotReplayTheLevelAsTheCountdownRunsOut()
    {
        using var ui = Lost(balance: 150, payOnLoose: true);
        var panel = Panel(ui);
        // Leaves a tenth of a second of the ten-second countdown. The second stepped after the
        // click carries it past its end, where a countdown still running would report a Restart
        // after the CoinsCont.
        ui.StepSeconds(9.9f);
        Assert.True(ui.Click(panel.PayButton!));
        ui.StepSeconds(1f);
        Assert.Equal(new[] { "CoinsCont:30" }, Actions(ui));
        Assert.Equal(1, ui.Game.Flow.AttemptsCount);
    }

    /// <summary>
    /// With 100 crystals against a price of 120 no continue is left, so the countdown falls back to
    /// three seconds as well.
    /// </summary>
    [Fact]
    public void ABalanceBelowThePriceHidesThePayButtonEvenWhenPayingIsOffered()
    {
        using var ui = Lost(balance: 100, payOnLoose: true);
        Assert.False(Panel(ui).PayButton!.GameObject.ActiveSelf);
        Assert.Equal(3, Panel(ui).Timer!.WaitTime);
    }

    /// <summary>
    /// A press asks for the ad but does not continue the stage; that waits for the ad to close. The
    /// button stays usable, so two presses make two requests, yet one closing must give one
    /// continue and one attempt.
    /// </summary>
    [Fact]
    public void TheAdPathShowsTheAdSwitchesTheCountdownOffAndContinuesTheStageOnceTheAdHasFinished()
    {
        using var ui = Lost(adReady: true);
        var panel = Panel(ui);
        Assert.True(ui.Click(panel.VideoButton!));
        Assert.True(ui.Click(panel.VideoButton!));   // pressed again while the first ad did not come up
        Assert.Equal(2, ui.Game.Mediation.Calls.Count(c => c == "ShowInterstitial"));
        // Eleven seconds go past the ten-second countdown. The panel must stay open with nothing
        // reported, or the level would be replayed behind the ad.
        ui.StepSeconds(11f);                          // the countdown runs out and does nothing
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Empty(Actions(ui));

        ui.Game.Mediation.FireInterstitialClosed();
        ui.Step();
        Assert.Equal(new[] { "WatchAdd:0" }, Actions(ui));
        Assert.Equal(1, ui.Game.Flow.AttemptsCount);  // continued once
        ui.StepSeconds(0.6f);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A ready ad makes a continue possible, so the replay button sleeps for its first two seconds
    /// and an early tap cannot throw that chance away. Once it is awake, two taps and the timer's
    /// end compete, and only the first may replay.
    /// </summary>
    [Fact]
    public void TheReplayButtonWakesAfterTwoSecondsAndReplaysOnceHoweverOftenItIsTapped()
    {
        using var ui = Lost(adReady: true);
        var panel = Panel(ui);
        ui.StepSeconds(1f);
        ui.Click(panel.AgainButton!);
        Assert.Empty(Actions(ui));                    // still asleep
        Assert.Equal(0f, panel.TapText!.Alpha);
        Assert.Equal("tap to replay level 1", panel.TapText.Value);

        ui.StepSeconds(1.6f);
        // By now 2.6 s have passed since the panel opened, so the text is about 0.6 s into its
        // fade.
        Assert.InRange(panel.TapText.Alpha, 0.2f, 0.9f); // fading in
        Assert.True(ui.Click(panel.AgainButton!));
        ui.Click(panel.AgainButton!);
        panel.OnTimer();                              // the countdown ending at the same moment
        Assert.Equal(new[] { "Restart:0" }, Actions(ui));
        Assert.Equal(1, ui.Game.Flow.AttemptsCount);
        // Level 1: no level-start ad on a replay.
        Assert.DoesNotContain("ShowInterstitial", ui.Game.Mediation.Calls);
    }

    /// <summary>
    /// With no ad and no crystals there is no choice to protect, so the button can be pressed after
    /// a single frame and the text starts to fade in at once.
    /// </summary>
    [Fact]
    public void WithNothingToContinueWithTheReplayButtonWakesTheMomentThePanelOpens()
    {
        using var ui = Lost();
        var panel = Panel(ui);
        ui.Step();
        Assert.True(panel.AgainButton!.Interactable);
        Assert.InRange(panel.TapText!.Alpha, 0.001f, 0.1f);   // fading in from the start
        Assert.True(ui.Click(panel.AgainButton!));
        Assert.Equal(new[] { "Restart:0" }, Actions(ui));
        Assert.Equal(1, ui.Game.Flow.AttemptsCount);
    }

    /// <summary>
    /// One level passed means level 2 is being played. The call list must hold exactly one request
    /// to show an ad, made by the replay, and the replay is reported without waiting for that ad to
    /// close.
    /// </summary>
    [Fact]
    public void FromTheSecondLevelOnAReplayShowsTheLevelStartAdFirst()
    {
        using var ui = Lost(adReady: true, levelsPassed: 1);
        var panel = Panel(ui);
        Assert.Equal("tap to replay level 2", panel.TapText!.Value);
        ui.StepSeconds(2.1f);
        Assert.True(ui.Click(panel.AgainButton!));
        // Other calls to the ad service are filtered out; only those that show something count
        // here.
        Assert.Equal(new[] { "ShowInterstitial" }, ui.Game.Mediation.Calls.Where(c => c.StartsWith("Show")));
        Assert.Equal(new[] { "Restart:0" }, Actions(ui));
    }

    /// <summary>
    /// The marker has to lie within a tenth of a unit of the progress bar's active dot. Five
    /// seconds later the three-second countdown has replayed the level, and the marker must be
    /// hidden again.
    /// </summary>
    [Fact]
    public void TheLostStagesMarkerSitsOnItsDotWhileThePanelIsUp()
    {
        using var ui = Lost();
        var dot = ui.Ui.Scope.Resolve<ChainFall.Game.UI.Controls.LooseDot>();
        Assert.True(dot.GameObject.ActiveInHierarchy);
        var at = ui.Ui.Progress.ActiveDotPos;
        var centre = dot.GetComponent<ChainFall.Engine.UI.RectTransform>()!.Position;
        Assert.Equal(at.X, centre.X, 1);
        Assert.Equal(at.Y, centre.Y, 1);
        ui.StepSeconds(5f);
        Assert.False(dot.GameObject.ActiveInHierarchy);
    }
}
