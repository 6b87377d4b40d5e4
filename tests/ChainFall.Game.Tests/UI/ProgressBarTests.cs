using System.Numerics;
using ChainFall.Engine.UI;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.UI;

/// <summary>One dot per stage, the current one highlighted, and the line up to just before it, across levels of different sizes.</summary>
public class ProgressBarTests
{
    private static string[] Stages(int count) => Enumerable.Repeat(GameFixture.ShortRow(), count).ToArray();

    private static UiFixture Levels(params int[] stages)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, 1);
        return new UiFixture(GameFixture.Levels(stages.Select(Stages).ToArray()), prefs);
    }

    /// <summary>Per dot: "on" for a highlighted dot, "off" for a plain one, "-" for one put away.</summary>
    private static string Row(UiFixture ui) => string.Join(" ", ui.Ui.Progress.Dots.Select(d =>
        !d.GameObject.ActiveSelf ? "-" : d.Selection!.Enabled && d.Selection.Alpha > 0.99f ? "on" : "off"));

    private static float ExpectedLine(UiFixture ui, int stage)
    {
        var progress = ui.Ui.Progress;
        float x = progress.Dots[stage].GetComponent<RectTransform>()!.AnchoredPosition.X;
        return (x - 16f) / progress.DotsRoot!.Size.X;
    }

    [Fact]
    public void ALevelWithFewerStagesPutsTheExtraDotsAwayAndALongerOneMakesTheMissingOnes()
    {
        using var ui = Levels(6, 4, 7);
        ui.Step(2);
        Assert.Equal("on off off off off off", Row(ui));

        ui.Game.Flow.StartNextLevel();
        Assert.Equal("on off off off - -", Row(ui));
        ui.Step(2);
        float line = ui.Ui.Progress.ProgressLine!.Transform.LocalScale.X;
        Assert.True(line > 0f);
        Assert.Equal(ExpectedLine(ui, 0), line, 4);

        ui.Game.Flow.StartNextLevel();
        ui.Step(2);
        Assert.Equal("on off off off off off off", Row(ui));
        Assert.Equal(7, ui.Ui.Progress.Dots.Count);
    }

    [Fact]
    public void ReachingTheSecondStageFadesItsHighlightInAndTheFirstOneOut()
    {
        using var ui = Levels(3, 1);
        ui.Step(2);
        var dots = ui.Ui.Progress.Dots;
        ui.Game.Flow.StartNextStage();
        ui.StepSeconds(6f); // the camera slides to the second stage
        Assert.Equal("off on off", Row(ui));
        var second = dots[1].GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Equal(new Vector3(second.X, second.Y, 0f), ui.Ui.Progress.ActiveDotPos);
        Assert.Equal(ExpectedLine(ui, 1), ui.Ui.Progress.ProgressLine!.Transform.LocalScale.X, 4);
        Assert.Contains("Set stage", ui.Game.Host.Runtime.Log.RecentLines());

        // The same change seen half-way through its fade.
        ui.Ui.Progress.SetStage(2);
        ui.Step(15);
        Assert.InRange(dots[2].Selection!.Alpha, 0.3f, 0.95f);
        Assert.InRange(dots[1].Selection!.Alpha, 0.05f, 0.7f);
        ui.Step(16);
        Assert.Equal("off off on", Row(ui));
        Assert.False(dots[1].Selection!.Enabled);
    }

    [Fact]
    public void ARowThatNeverGetsAWidthStopsTheLineWaitingAfterThreeSeconds()
    {
        using var ui = Levels(3, 2);
        var row = ui.Ui.Progress.DotsRoot!;
        row.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        row.SizeDelta = Vector2.Zero;
        ui.Game.Flow.StartNextLevel();
        ui.StepSeconds(2.9f);
        Assert.Equal(0f, ui.Ui.Progress.ProgressLine!.Transform.LocalScale.X);
        ui.StepSeconds(0.2f);
        // The line is placed anyway; with no width it keeps no length rather than an endless one.
        Assert.Equal(0f, ui.Ui.Progress.ProgressLine.Transform.LocalScale.X);
        Assert.Equal(ui.Ui.Progress.Dots[0].GetComponent<RectTransform>()!.ScreenRect.Center.X, ui.Ui.Progress.ActiveDotPos.X);
    }
}
