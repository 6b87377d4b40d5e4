/*
 * Checks how the game flow's events open, close and delay the panels, and how the player gets back
 * to play. Tests build a UiFixture with chosen levels and saved progress, raise a win or loss on
 * the flow service, step frames, and read panel activity and alpha. The return goes through the
 * flow controller's TryAgain and Proceed. Fades take half a second, 30 frames, so checks at 15
 * frames catch them midway and waits of 0.5 s or more see them finished.
 */
using System.Reflection;
using ChainFall.Engine.Input;
using ChainFall.Game.Controllers;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Tests.UI;

/// <summary>The flow's events turned into panels, with the panels' delays, and the two ways back to play.</summary>
public class FlowRoutingTests
{
    private static readonly string Row = GameFixture.ShortRow();

    /// <summary>How many handlers an event of <paramref name="source"/> holds.</summary>
    internal static int Handlers(object source, string eventName) =>
        (source.GetType().GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(source) as Delegate)?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// With one level passed the tutorial stays closed and play is on the first level given to the
    /// fixture, which is why most tests start from 1.
    /// </summary>
    private static InMemoryPreferenceStore Passed(int levels)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, levels);
        return prefs;
    }

    /// <summary>
    /// Two different delays show that the wait follows the remote setting and not a fixed second.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void TheLastStageWonFadesTheBarsOutAtOnceAndTheLevelWonPanelInAfterTheEndLevelDelay(float endLevelDelay)
    {
        var remote = new FakeRemoteConfig();
        remote.Values[RemoteSettingsHandler.Keys.EndLevelDelay] = endLevelDelay;
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(1), remote: remote);
        ui.StepSeconds(1f);
        Assert.Equal(endLevelDelay, ui.Ui.Flow.LevelChangeDelay);
        var top = ui.Panel<TopPanel>();
        var won = ui.Panel<VictoryPanel>();

        ui.Game.Flow.StageWin();
        // The level-won panel is active from the moment of the win but stays transparent through
        // the delay, so activity alone does not tell whether the player sees it.
        Assert.True(won.GameObject.ActiveSelf);
        ui.Step(15);
        Assert.InRange(top.Group.Alpha, 0.05f, 0.5f);
        Assert.InRange(ui.Panel<BottomPanel>().Group.Alpha, 0.05f, 0.5f);
        ui.Step(15);
        Assert.Equal("VictoryPanel", ui.Showing(typeof(TopPanel), typeof(BottomPanel), typeof(VictoryPanel), typeof(InterstagePanel)));

        // Thirty frames have already run, so this stops one frame short of the delay: for 1 s it
        // steps 29, making 59 of 60. The next 31 frames finish the delay and the half-second fade.
        ui.Game.Host.Step((int)(endLevelDelay * 60) - 31);
        Assert.Equal(0f, won.Group.Alpha);
        ui.Step(31);
        Assert.InRange(won.Group.Alpha, 0.9f, 1f);
        Assert.Contains("level changed event", ui.Game.Host.Runtime.Log.RecentLines());
    }

    [Fact]
    public void AStageThatIsNotTheLastOpensOnlyTheBetweenStagePanel()
    {
        // The level being played has two stages, so the first win leaves one to go and the bars
        // must stay.
        using var ui = new UiFixture(GameFixture.Levels([Row, Row], [Row]), Passed(1));
        ui.StepSeconds(2f);
        ui.Game.Flow.StageWin();
        ui.StepSeconds(0.6f);
        Assert.Equal("TopPanel BottomPanel InterstagePanel",
            ui.Showing(typeof(TopPanel), typeof(BottomPanel), typeof(InterstagePanel), typeof(VictoryPanel), typeof(LoosePanel)));
        Assert.Equal(1f, ui.Panel<InterstagePanel>().Group.Alpha);
    }

    [Fact]
    public void ALostStageSwapsTheBallCounterForTheStageLostPanelAtTheSameTime()
    {
        using var ui = new UiFixture(GameFixture.Levels([Row, Row], [Row]), Passed(1));
        ui.StepSeconds(2f);
        ui.Game.Flow.StageLoose();
        Assert.True(ui.Panel<LoosePanel>().GameObject.ActiveSelf);
        ui.Step(15);
        float bottom = ui.Panel<BottomPanel>().Group.Alpha, lost = ui.Panel<LoosePanel>().Group.Alpha;
        Assert.InRange(bottom, 0.05f, 0.5f);
        Assert.InRange(lost, 0.5f, 0.95f);
        // The two alphas add up to 1 midway only if both fades start together, last equally long
        // and follow mirrored curves.
        Assert.Equal(1f, bottom + lost, 3);
        ui.Step(15);
        Assert.Equal("TopPanel LoosePanel", ui.Showing(typeof(TopPanel), typeof(BottomPanel), typeof(LoosePanel)));

        // Play resumes: the stage-lost panel goes and the counter comes back.
        ui.Ui.Flow.TryAgain();
        ui.StepSeconds(0.5f);
        Assert.Equal("TopPanel BottomPanel", ui.Showing(typeof(TopPanel), typeof(BottomPanel), typeof(LoosePanel)));
    }

    [Fact]
    public void ProceedingBringsTheBarsBackStartsTheNextLevelAndClosesTheLevelWonPanel()
    {
        // The levels differ in stage count, so the three stages seen after proceeding prove that
        // the second level was loaded.
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row, Row, Row]), Passed(1));
        ui.StepSeconds(1f);
        ui.Game.Flow.StageWin();
        ui.StepSeconds(2f);
        ui.Ui.Flow.Proceed();
        // Progress and the new level are in place as soon as Proceed returns; the panels need the
        // half second after it.
        Assert.Equal(2, ui.Game.Flow.LevelsPassed);
        Assert.Equal(3, ui.Game.Level.StagesCount);
        ui.StepSeconds(0.5f);
        Assert.Equal("TopPanel BottomPanel", ui.Showing(typeof(TopPanel), typeof(BottomPanel), typeof(VictoryPanel)));
        // Two levels are passed by now, so the bar names the third as current and the fourth as
        // next.
        Assert.Equal("3", ui.Panel<TopPanel>().CurrentLevelText!.Value);
        Assert.Equal("4", ui.Panel<TopPanel>().NextLevelText!.Value);
    }

    [Fact]
    public void BecomingInactiveAndActiveAgainLeavesOneSubscriptionPerFlowEvent()
    {
        using var ui = new UiFixture(GameFixture.Levels([Row, Row], [Row]), Passed(1));
        var flow = ui.Game.Flow;
        for (int i = 0; i < 3; i++)
        {
            // Switching the component off must remove its handlers and switching it on must add
            // them once. A missed removal would leave more than two handlers on the loss event
            // after three rounds.
            ui.Ui.Flow.Enabled = false;
            ui.Ui.Flow.Enabled = true;
        }
        // The losses are heard by the flow controller and the game scene's sounds; the stage changes also by the trail.
        Assert.Equal(2, Handlers(flow, nameof(GameFlowService.OnLoose)));
        ui.Ui.Flow.Enabled = false;
        Assert.Equal(1, Handlers(flow, nameof(GameFlowService.OnLoose)));
        // Counted while the controller is off, so the other listeners' number need not be known:
        // switching it on must add exactly one.
        int levelListeners = Handlers(flow, nameof(GameFlowService.OnLevelChanging));
        ui.Ui.Flow.Enabled = true;
        Assert.Equal(levelListeners + 1, Handlers(flow, nameof(GameFlowService.OnLevelChanging)));

        // Earlier lines are dropped so that the count at the end covers just these two wins, the
        // first between stages and the second ending the level.
        ui.Game.Host.Runtime.Log.ClearRecent();
        ui.StepSeconds(2f);
        flow.StageWin();
        flow.StartNextStage();
        ui.StepSeconds(6f);
        flow.StageWin();
        Assert.Single(ui.Game.Host.Runtime.Log.RecentLines(), l => l == "level changed event");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void TheTutorialOpensOnTheFirstFrameOnlyForAPlayerWhoHasNotFinishedALevel(int levelsPassed, bool tutorial)
    {
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(levelsPassed));
        // Before the first frame the tutorial is closed for new and experienced players alike; the
        // choice falls in the step that follows.
        Assert.False(ui.Panel<TutorialPanel>().GameObject.ActiveSelf);
        ui.Step();
        Assert.Equal(tutorial, ui.Panel<TutorialPanel>().GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5625f, 0f)]  // a phone: the layout follows the width
    [InlineData(0.75f, 1f)]    // a tablet: it follows the height
    public void OnATabletTheMainCanvasFollowsTheScreensHeight(float aspect, float match)
    {
        using var ui = new UiFixture(GameFixture.Levels([Row], [Row]), Passed(1));
        var camera = new ChainFall.Engine.Core.GameObject("Tablet camera").AddComponent<ChainFall.Engine.Rendering.Camera>();
        camera.Aspect = aspect;
        var shape = new CameraService();
        shape.Init(camera);
        var scaler = new ChainFall.Engine.Core.GameObject("Canvas").AddComponent<ChainFall.Engine.UI.CanvasScaler>();
        var controller = new ChainFall.Engine.Core.GameObject("Flow");
        // The object is inactive while the component is added, so Init and Compose can supply what
        // it needs before it first becomes active. This is a second controller beside the
        // fixture's own, with a camera shape and canvas of its own.
        controller.SetActive(false);
        var flow = controller.AddComponent<GameFlowController>();
        flow.Init(ui.Game.Flow, ui.Panels, ui.Game.Settings, shape);
        flow.Compose(scaler);
        controller.SetActive(true);
        ui.Step();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void EscapeOpensTheMainPanelClosesItAndLeavesTheDeveloperMenuForIt()
    {
        using var ui = new UiFixture(GameFixture.Levels([Row, Row], [Row]), Passed(1));
        var keys = Keyboard.Of(ui.Game.Host.Runtime);
        ui.StepSeconds(2f);
        keys.Press(Key.Escape);
        ui.StepSeconds(0.6f);
        Assert.True(ui.Panel<MainPanel>().IsShown);
        keys.Press(Key.Escape);
        ui.StepSeconds(0.6f);
        Assert.False(ui.Panel<MainPanel>().GameObject.ActiveSelf);

        // With the developer menu open, Escape does not just close it: the main panel takes its
        // place.
        ui.Panels.Open<DevPanel>(0f);
        ui.StepSeconds(0.6f);
        keys.Press(Key.Escape);
        ui.StepSeconds(0.6f);
        Assert.Equal("MainPanel", ui.Showing(typeof(MainPanel), typeof(DevPanel)));
        // The main panel is closed again first, so that the last check starts with no menu open.
        keys.Press(Key.Escape);
        ui.StepSeconds(0.6f);

        // While a stage is decided on a panel, no menu comes over it.
        ui.Game.Flow.StageWin();
        keys.Press(Key.Escape);
        ui.Step();
        Assert.False(ui.Panel<MainPanel>().GameObject.ActiveSelf);
    }
}
