using System.Numerics;
using ChainFall.Engine.Input;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Grid;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;
using ChainFall.Launch;

namespace ChainFall.Game.Tests.UI;

/// <summary>The pause menu over a falling chain: the game stands still under it and plays on unchanged after it.</summary>
public class PauseMenuTests
{
    // A long row: the chain is still falling a second after the shot.
    private static readonly string LongRow = StageText.Row(24, 0.52f, 3f, tries: 2);

    private static UiFixture Game()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, 1); // no tutorial
        return new UiFixture(GameFixture.Levels([LongRow, LongRow], [LongRow]), prefs);
    }

    private static (Vector3, System.Numerics.Quaternion)[] Poses(UiFixture ui) =>
        ui.Game.Level.Grids[0].Cells.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToArray();

    private static float Tilt(System.Numerics.Quaternion rotation) => 1f - Vector3.Transform(Vector3.UnitY, rotation).Y;

    /// <summary>
    /// Plays the first stage with the bot until it is decided and gives the dominoes' fingerprint; with
    /// <paramref name="underTheMenu"/>, the menu opens in the middle of the chain, that runs, and the menu closes.
    /// </summary>
    private static string PlayFirstStage(Action<UiFixture>? underTheMenu)
    {
        using var ui = Game();
        var summary = new RunSummary(ui.Game.Game);
        bool fired = false, decided = false;
        ui.Game.Flow.OnBallFired += (_, _) => fired = true;
        ui.Game.Flow.OnStageChanging += (_, _) => decided = true;
        ui.Game.Flow.OnNextTry += (_, _) => decided = true;
        ui.Game.Game.Add<BotPlayer>();
        Assert.True(ui.Game.Host.StepUntil(() => fired, 60 * 10));
        // Mid-chain: the first dominoes lie down, the rest of the row still stands.
        Assert.True(ui.Game.Host.StepUntil(() => Poses(ui).Count(p => Tilt(p.Item2) > 0.5f) >= 3, 60 * 5));
        if (underTheMenu is not null)
        {
            var keys = Keyboard.Of(ui.Game.Host.Runtime);
            keys.Press(Key.Escape);
            ui.Step();
            Assert.True(ui.Panels.IsShown<MainPanel>());
            underTheMenu(ui);
            keys.Press(Key.Escape);
        }
        Assert.True(ui.Game.Host.StepUntil(() => decided, 60 * 20));
        return summary.DominoesHash();
    }

    [Fact]
    public void UnderThePauseMenuTheFallingChainTheClocksAndTheStagesTimersStandStill()
    {
        PlayFirstStage(ui =>
        {
            var time = ui.Game.Host.Runtime.Time;
            var poses = Poses(ui);
            var before = (time.Time, time.TimeSinceSceneLoad, ui.Game.Flow.IsPaused);
            Assert.Contains(poses, p => Tilt(p.Item2) > 0.05f);                // mid-chain: some have begun to tip
            Assert.Contains(poses, p => Tilt(p.Item2) < 1e-3f);                // and some still stand

            ui.Step(100);

            Assert.Equal(poses, Poses(ui));
            Assert.Equal(before, (time.Time, time.TimeSinceSceneLoad, ui.Game.Flow.IsPaused));
            Assert.Equal(1f, ui.Panel<MainPanel>().Group.Alpha);               // the menu itself faded in
            Assert.False(ui.Panels.IsShown<LoosePanel>() || ui.Panels.IsShown<InterstagePanel>());
        });
    }

    [Fact]
    public void AChainPausedUnderTheMenuEndsExactlyAsTheSameChainPlayedWithoutIt()
    {
        Assert.Equal(PlayFirstStage(null), PlayFirstStage(ui => ui.Step(100)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]   // two quick presses between frames: opened and closed again
    [InlineData(3, true)]
    public void EachEscapePressBetweenTwoFramesTogglesTheMenuOnce(int presses, bool open)
    {
        using var ui = Game();
        ui.StepSeconds(1f);
        var keys = Keyboard.Of(ui.Game.Host.Runtime);
        for (int i = 0; i < presses; i++) keys.Press(Key.Escape);
        ui.Step();
        Assert.Equal(open, ui.Panels.IsShown<MainPanel>());
        if (open) Assert.True(Engine.Timing.GamePause.Of(ui.Game.Host.Runtime).IsPaused);
    }
}
