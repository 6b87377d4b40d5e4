/*
 * Checks when the tutorial shows, where its hand and guide line are, and what makes them go. Start
 * builds the whole game with its UI for a player with a given number of passed levels, and the
 * tests then call the flow and the aim indicator directly instead of playing shots. The hand
 * belongs to TutorialPanel and the guide line to TutorialService, so the tests look at both. Hand
 * positions are compared with the ball's world position projected by the game camera, which is why
 * they are measured again after the camera or the window changes.
 */
using System.Numerics;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;
using ChainFall.Scenes;

namespace ChainFall.Game.Tests.UI;

/// <summary>The tutorial: on the first level only, the hand over the ball, the guide line per stage, and its end.</summary>
public class TutorialPanelTests
{
    private static readonly string Row = GameFixture.ShortRow();

    /// <summary>
    /// The first level has two stages and the second has one, so a test can move on by a stage as
    /// well as by a level. The second that is run here lets the start settle before anything is
    /// measured.
    /// </summary>
    private static UiFixture Start(int levelsPassed)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, levelsPassed);
        var ui = new UiFixture(GameFixture.Levels([Row, Row], [Row]), prefs);
        ui.StepSeconds(1f);
        return ui;
    }

    /// <summary>
    /// Gives the service that owns the guide line; the line itself is its Line property.
    /// </summary>
    private static TutorialService Line(UiFixture ui) => ui.Game.Game.Scope.Resolve<TutorialService>();

    /// <summary>
    /// The ball's place in screen pixels with the depth dropped. A ball must be on the stage when
    /// this is called.
    /// </summary>
    private static Vector2 BallOnScreen(UiFixture ui)
    {
        var p = ui.Game.Game.Camera.WorldToScreenPoint(ui.Game.Level.Ball!.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void TheTutorialRunsOnlyForAPlayerWhoHasNotFinishedALevel(int levelsPassed, bool shown)
    {
        using var ui = Start(levelsPassed);
        var panel = ui.Panel<TutorialPanel>();
        Assert.Equal(shown, panel.GameObject.ActiveSelf);
        // With the tutorial off, it is enough that the image is disabled or the animation stopped;
        // with it on, both must hold.
        Assert.Equal(shown, panel.HandImage!.Enabled && panel.IsHandAnimating);
        Assert.Equal(shown, Line(ui).Line!.Enabled);
    }

    [Fact]
    public void TheHandPressesOnTheBallGoesWhenAimingStartsAndComesBackOverTheFirstBallForTheNextTry()
    {
        using var ui = Start(0);
        var panel = ui.Panel<TutorialPanel>();
        var start = BallOnScreen(ui);
        Assert.Equal(start, panel.HandStartPoint);
        ui.StepSeconds(0.5f);
        Assert.True(panel.HandTransform!.Position.Y < start.Y - 20f);   // pulling back, down the screen

        // Showing the indicator stands for the start of aiming, with no pointer input needed.
        ui.Game.Game.Indicator.Show();
        Assert.False(panel.HandImage!.Enabled);
        Assert.False(panel.IsHandAnimating);
        ui.Game.Game.Indicator.Hide();                                     // releasing does not bring it back
        ui.Step();
        Assert.False(panel.HandImage.Enabled);
        Assert.True(Line(ui).Line!.Enabled);                               // the guide line stays

        // No frame is run after this call, so the hand must be back on its start point at once and
        // not on the next step.
        ui.Game.Flow.NextTry();
        Assert.True(panel.HandImage.Enabled);
        Assert.True(panel.IsHandAnimating);
        Assert.Equal(start, panel.HandTransform.Position);
    }

    [Theory]
    [InlineData(900, 500)]      // a landscape window: the portrait view between bars
    [InlineData(1280, 1024)]    // full screen
    public void WhenTheWindowChangesSizeTheHandStartsAgainOverTheBall(int width, int height)
    {
        using var ui = Start(0);
        var panel = ui.Panel<TutorialPanel>();
        var before = BallOnScreen(ui);
        ui.StepSeconds(0.5f);

        ChainFall.Engine.Hosting.Screen.Of(ui.Game.Host.Runtime).Resize(width, height);
        ui.Step();

        var ball = BallOnScreen(ui);
        // Makes sure the resize really moved the ball in pixels; otherwise an outdated start point
        // would pass the next check.
        Assert.NotEqual(before, ball);
        Assert.Equal(ball, panel.HandStartPoint);
        Assert.True(panel.IsHandAnimating);
        // The hand may already have moved a little in the one frame since the resize, so a few
        // pixels are allowed.
        Assert.True(Vector2.Distance(ball, panel.HandTransform!.Position) < 10f, "the hand pulls back from the ball, not from where it was");
    }

    [Fact]
    public void TheGuideLineOfStageKIsItsAuthoredPointsMovedKStageSpacingsTowardsMinusX()
    {
        using var ui = Start(0);
        var line = Line(ui).Line!;
        Assert.Equal(TutorialPanelView.FirstLevel.Points[0], line.Positions.ToArray());

        ui.Game.Flow.StageWin();
        Assert.False(ui.Panel<TutorialPanel>().HandImage!.Enabled);
        ui.Game.Flow.StartNextStage();
        ui.StepSeconds(1.5f);                                              // the camera slides to stage 1
        // Stage spacing is 25 units, so for stage 1 an authored point at x = 2 is expected at x =
        // -23; y and z stay as they are.
        var expected = TutorialPanelView.FirstLevel.Points[1].Select(p => p - new Vector3(25f, 0f, 0f)).ToArray();
        Assert.Equal(expected, line.Positions.ToArray());
        var panel = ui.Panel<TutorialPanel>();
        Assert.True(panel.HandImage!.Enabled);
        Assert.Equal(BallOnScreen(ui), panel.HandStartPoint);
    }

    [Fact]
    public void WhenTheLevelChangesTheHandTheLineAndThePanelGoAndHearNoMore()
    {
        using var ui = Start(0);
        var panel = ui.Panel<TutorialPanel>();
        var service = Line(ui);
        ui.Game.Flow.StartNextLevel();
        ui.StepSeconds(2f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(service.Line!.Enabled);
        Assert.False(service.Enabled);
        Assert.False(panel.IsHandAnimating);

        // These calls drive the flow on after the level change. In the tests above, a next try and
        // a new stage bring the hand back, so they would reveal a panel or service that still
        // listens.
        ui.Game.Flow.NextTry();
        ui.Game.Flow.StageWin();
        ui.Game.Flow.StartNextStage();
        ui.StepSeconds(1.5f);
        // A next try or a new stage would have started the hand again.
        Assert.False(panel.IsHandAnimating);
        Assert.False(service.Line.Enabled);
    }
}
