/*
 * Checks how PanelsController opens and closes panels: which hooks run, in what order, at what
 * game time, and how opacity and the active flag change meanwhile. Each test builds a
 * PanelFixture, whose panels write their hooks with a time stamp into one shared journal. The test
 * then calls the controller, advances the host by whole frames of 1/60 s and reads the journal.
 * TakeJournal also empties it, so the next check sees just the hooks noted since. A fade here
 * lasts 0.5 s, or 30 frames, and the step counts rest on that.
 */
using ChainFall.Game.Controllers;

namespace ChainFall.Game.Tests.UI;

public class PanelTests
{
    [Fact]
    public void OpeningWithADelayActivatesAtOnceFadesInAfterTheDelayAndReportsOpenAfterTheFade()
    {
        var ui = new PanelFixture();
        var (panel, panels) = ui.Started<FirstPanel>("first", active: false);
        Assert.Equal(0f, panel.Group.Alpha);

        panels.Open<FirstPanel>(1.5f);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(new[] { "first.OnOpening@0.00" }, ui.TakeJournal());

        ui.Host.Step(89); // just before 1.5 s: the fade has not begun
        Assert.Equal(0f, panel.Group.Alpha);
        // 89 + 16 = 105 frames, 15 past the 90 of the delay and so half of the 30-frame fade,
        // where the ease gives 1 - 0.5² = 0.75.
        ui.Host.Step(16); // a quarter-second into the fade (default ease: out-quadratic)
        Assert.InRange(panel.Group.Alpha, 0.70f, 0.80f);
        ui.Host.Step(14);
        Assert.Empty(ui.Journal);
        // Frame 120 ends the fade: 1.5 s of delay and 0.5 s of fade make the 2.00 in the journal.
        ui.Host.Step(1);
        Assert.Equal(new[] { "first.OnOpen@2.00" }, ui.TakeJournal());
        Assert.Equal(1f, panel.Group.Alpha);
    }

    [Fact]
    public void ClosingReportsAtOnceThenFadesOutAndDeactivatesAfterItsLastHook()
    {
        var ui = new PanelFixture();
        var (panel, panels) = ui.Started<FirstPanel>("first");

        panels.Close<FirstPanel>();
        Assert.Equal(new[] { "first.OnClosing@0.00" }, ui.TakeJournal());
        ui.Host.Step(29);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.Group.Alpha > 0f);
        ui.Host.Step(1);
        // The flag is read inside the hook, so active=True here and the inactive object on the
        // next check together show that deactivation comes after OnClose.
        Assert.Equal(new[] { "first.OnClose(active=True)@0.50" }, ui.TakeJournal());
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, panel.Group.Alpha);
    }

    [Fact]
    public void InitialisationOpensAuthoredActivePanelsWithoutAFadeAndHidesTheRest()
    {
        var ui = new PanelFixture();
        var shown = ui.Add<FirstPanel>("shown");
        // 0.6 is neither end of a fade, so a fade or a reset to 0 or 1 during the start would
        // show.
        shown.Group.Alpha = 0.6f;
        var hidden = ui.Add<SecondPanel>("hidden", active: false);
        var panels = new PanelsController(new RecordingPanel[] { shown, hidden });

        panels.Initialize();
        Assert.Equal(new[] { "shown.OnOpening@0.00", "shown.OnOpen@0.00" }, ui.TakeJournal());
        Assert.Equal(0.6f, shown.Group.Alpha); // opened immediately: the authored opacity is left alone
        Assert.False(hidden.GameObject.ActiveSelf);
        Assert.Equal(0f, hidden.Group.Alpha);

        // The hidden panel's first opening fades in from nothing.
        panels.Open<SecondPanel>(0f);
        ui.Host.Step(1);
        // One frame is 1/30 of the fade, where the ease gives 1 - (29/30)² ≈ 0.07.
        Assert.InRange(hidden.Group.Alpha, 0.01f, 0.2f);
        ui.Host.Step(29);
        Assert.Equal(1f, hidden.Group.Alpha);
    }

    [Fact]
    public void ClosingAClosedPanelRunsItsClosingHooksButOpeningAnOpenPanelRunsNoHookAgain()
    {
        var ui = new PanelFixture();
        var (panel, panels) = ui.Started<FirstPanel>("first", active: false);

        // Closing a closed panel activates nothing but still runs both closing hooks.
        panels.Close<FirstPanel>();
        ui.Host.Step(30);
        Assert.Equal(new[] { "first.OnClosing@0.00", "first.OnClose(active=False)@0.50" }, ui.TakeJournal());
        Assert.False(panel.GameObject.ActiveSelf);

        // Opening an open (or opening) panel changes nothing: its handlers would be added twice.
        panels.Open<FirstPanel>(0f);
        ui.Host.Step(15);
        // This call lands half-way through the fade; if it restarted the fade, OnOpen would come
        // at 1.25 instead of 1.00.
        panels.Open<FirstPanel>(0f);
        ui.Host.Step(30);
        panels.Open<FirstPanel>(0f);
        ui.Host.Step(30);
        Assert.Equal(new[] { "first.OnOpening@0.50", "first.OnOpen@1.00" }, ui.TakeJournal());
        Assert.Equal(1f, panel.Group.Alpha);
    }

    [Fact]
    public void AnOpeningDuringAFadeOutKeepsThePanelAndPairsEveryOpenWithOneClose()
    {
        var ui = new PanelFixture();
        var (panel, panels) = ui.Started<FirstPanel>("first");

        panels.Close<FirstPanel>();
        ui.Host.Step(15);
        panels.Open<FirstPanel>(0f); // the player is back before the bar has faded out
        ui.Host.Step(60);
        // The opening ends the running close at once, so OnClose comes at 0.25 rather than 0.50
        // and before OnOpening; a full fade then leads to OnOpen at 0.75.
        Assert.Equal(new[]
        {
            "first.OnClosing@0.00", "first.OnClose(active=True)@0.25", "first.OnOpening@0.25", "first.OnOpen@0.75",
        }, ui.TakeJournal());
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, panel.Group.Alpha);

        // An opening cut short by a close leaves only the close to finish.
        panels.Close<FirstPanel>();
        ui.Host.Step(30);
        panels.Open<FirstPanel>(1f);
        ui.Host.Step(10);
        panels.Close<FirstPanel>();
        ui.Host.Step(120);
        // The close comes 10 frames into the one-second delay, at 1.75 + 0.17 = 1.92. The run goes
        // on past 3.25, when the cancelled opening would have reported OnOpen, and the journal
        // holds none.
        Assert.Equal(new[] { "first.OnClosing@1.25", "first.OnClose(active=True)@1.75", "first.OnOpening@1.75", "first.OnClosing@1.92", "first.OnClose(active=True)@2.42" },
            ui.TakeJournal());
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheControllerRefusesTwoPanelsOfOneTypeAndNamesAMissingType()
    {
        var ui = new PanelFixture();
        var a = ui.Add<FirstPanel>("a");
        var b = ui.Add<FirstPanel>("b");
        var twice = Assert.Throws<ArgumentException>(() => new PanelsController(new RecordingPanel[] { a, b }));
        Assert.Contains("two panels of type FirstPanel", twice.Message);
        Assert.Contains("'a'", twice.Message);
        Assert.Contains("'b'", twice.Message);

        // The missing type is reported even though Initialize has not been called on this
        // controller.
        var panels = new PanelsController(new RecordingPanel[] { a });
        var missing = Assert.Throws<InvalidOperationException>(() => panels.Open<SecondPanel>(0f));
        Assert.Contains("no panel of type SecondPanel", missing.Message);
    }

    [Fact]
    public void ClosingNoPanelOrADestroyedOneDoesNothing()
    {
        var ui = new PanelFixture();
        var (panel, panels) = ui.Started<FirstPanel>("first");

        panels.Close(null);
        ChainFall.Engine.Core.GameObject.DestroyImmediate(panel.GameObject);
        panels.Close<FirstPanel>();
        panels.Open<FirstPanel>(0f);
        // 40 frames outlast the 30-frame fade, so a hook put off to the end of a fade would be in
        // the journal too.
        ui.Host.Step(40);
        Assert.Empty(ui.Journal);
    }
}
