/*
 * Drives the flow of a complete headless game by hand and checks three results: the order of the
 * raised events, the lines written to two analytics files, and the integers in the in-memory
 * preference store. No ball is shot; wins, losses and missed shots are calls such as StageWin,
 * StageLoose and NextTry, followed by the call a panel would make. Some effects come inside those
 * calls, while others need the game to be stepped, such as the end of a camera slide or the saving
 * of the balance. The helpers turn each logged event into one line of text, so an expected string
 * fixes names, values, types and order together.
 */
using System.Text.Json;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Flow;

/// <summary>
/// The flow's counters, saves, events and analytics. The grid's reports (stage won, next try, lost) are
/// called as the active grid calls them; the panels' choices as the panels will.
/// </summary>
public class GameFlowTests
{
    /// <summary>
    /// One stage text serves for all stages. In a catalogue, each inner array is a level and each
    /// Row in it a stage, so [Row, Row], [Row] is a level of two stages followed by a level of one.
    /// </summary>
    private static readonly string Row = GameFixture.ShortRow();

    /// <summary>The parameters of an event as name=value text, in the order written.</summary>
    private static string Params(JsonElement p) => p.ValueKind == JsonValueKind.Array
        ? string.Join(" ", p.EnumerateArray().Select(x => $"{x.GetProperty("name").GetString()}={Value(x.GetProperty("value"))}:{x.GetProperty("type").GetString()}"))
        : string.Join(" ", p.EnumerateObject().Select(x => $"{x.Name}={Value(x.Value)}:{(x.Value.ValueKind == JsonValueKind.String ? "text" : "int")}"));

    /// <summary>
    /// Strings lose their quotes and other values keep their raw JSON text, so the string "1.0" and
    /// the number 1.0 look alike here. The type that Params appends tells them apart, and in the
    /// object form its "int" means no more than "not a string".
    /// </summary>
    private static string Value(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();

    /// <summary>
    /// Keeps the order of writing, so [0] is the first such event and [^1] the latest. A file that
    /// does not exist gives an empty list, not an exception.
    /// </summary>
    private static List<string> Lines(GameFixture f, string file, string eventName) =>
        f.Events(file).Where(e => e.name == eventName).Select(e => Params(e.parameters)).ToList();

    /// <summary>
    /// The events are written while the fixture is being built, so no frame is stepped here. The
    /// saves have to be filled before that, because the balance and the passed steps are reported
    /// from them.
    /// </summary>
    [Fact]
    public void TheFirstStartReportsOpenGameLevelStartAndStageStartWithTheStoredBalance()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(CrystalService.CollectedKey, 7);
        prefs.SetInt(GameFlowService.StepsPassedKey, 4);
        using var f = new GameFixture(GameFixture.Levels([Row], [Row]), prefs);
        Assert.Equal(new[] { "Open_Game", "Level_Start", "Mini_level_start" }, f.Events("service1.jsonl").Select(e => e.name));
        Assert.Equal(new[] { "Open_Game", "Level_Start", "Mini_level_start" }, f.Events("service2.jsonl").Select(e => e.name));
        Assert.Equal("coins=7:int level=1:int version=1.2.3:text", Lines(f, "service1.jsonl", "Open_Game")[0]);
        Assert.Equal("level=1:int coins=7:int version=1.2.3:text", Lines(f, "service2.jsonl", "Level_Start")[0]);
        // Levels are reported from one and stages from zero, so level.step joins them as 1.0 for
        // the very first stage.
        Assert.Equal("level=1:int step=0:int level.step=1.0:text steps.passed=4:int coins=7:int version=1.2.3:text", Lines(f, "service1.jsonl", "Mini_level_start")[0]);
        // The two files differ in shape: steps.passed is text here but an int in the other, and
        // level.step is left out.
        Assert.Equal("level=1:int step=0:int steps.passed=4:text coins=7:int version=1.2.3:text", Lines(f, "service2.jsonl", "Mini_level_start")[0]);
    }

    /// <summary>
    /// Times and crystals differ per stage, so a sum taken over the wrong span shows up in the
    /// reported numbers.
    /// </summary>
    [Fact]
    public void AWonLevelReportsTheStageEndAtTheWinAndTheLevelEndWithEveryCrystalOfTheLevelWhenItIsLeft()
    {
        using var f = new GameFixture(GameFixture.Levels([Row, Row], [Row]));
        var order = new List<string>();
        f.Flow.OnStageChanging += (_, e) => order.Add($"stage changing win={e.IsWin}");
        f.Flow.OnLevelChanging += (_, e) => order.Add($"level changing win={e.IsWin}");
        f.StepSeconds(2.5f);
        f.Flow.NextTry();                       // a shot that decided nothing
        f.Crystals.CollectCrystal();
        f.Crystals.CollectCrystal();
        // Closes the first stage's figures: 2.5 s reported as 2, two crystals and the one missed
        // shot. The next stage starts its own counts from zero.
        f.Flow.StageWin();
        f.Flow.StartNextStage();
        f.StepSeconds(1.2f);                    // the camera slides over
        f.Crystals.CollectCrystal();
        f.StepSeconds(9.9f - 1.2f);             // 9.9 s into the second stage: 9 whole seconds
        f.Flow.StageWin();
        f.Crystals.CollectCrystal();            // touched by a domino that still settles after the win
        f.StepSeconds(3f);                      // the level-won panel is up
        // Level_End is held back until the level is left. That is how it can still include the
        // crystal collected after the win, which the stage's own end event, already written, does
        // not.
        Assert.DoesNotContain("Level_End", f.Events("service1.jsonl").Select(e => e.name));
        f.Flow.StartNextLevel();

        // A won stage with another behind it raises the stage event, and the last stage of a level
        // raises the level event instead.
        Assert.Equal(new[] { "stage changing win=True", "level changing win=True" }, order);
        foreach (var file in new[] { "service1.jsonl", "service2.jsonl" })
            Assert.Equal(new[] { "Open_Game", "Level_Start", "Mini_level_start", "Mini_level_end", "Mini_level_start", "Mini_level_end", "Level_End", "Level_Start", "Mini_level_start" },
                f.Events(file).Select(e => e.name));
        var ends1 = Lines(f, "service1.jsonl", "Mini_level_end");
        // The late crystal is missing from the second stage's coins=1. The level's time is cut to
        // whole seconds once: 2.5 + 9.9 = 12.4 gives 12, where adding the stages' 2 and 9 would
        // give 11. The 3 s spent after the win are not in it.
        Assert.Equal("level=1:int step=0:int level.step=1.0:text steps.passed=1:int coins=2:int missShoot=1:int secSession=2:int version=1.2.3:text", ends1[0]);
        Assert.Equal("level=1:int step=1:int level.step=1.1:text steps.passed=2:int coins=1:int missShoot=0:int secSession=9:int version=1.2.3:text", ends1[1]);
        // Counted at the win, but with the late crystal: four in all.
        Assert.Equal("level=1:int step=1:int level.step=1.1:text steps.passed=2:int coins=4:int attemptsCoun=1:int missShoot=1:int secSession=12:int version=1.2.3:text",
            Lines(f, "service1.jsonl", "Level_End")[0]);
        Assert.Equal("level=1:int step=1:int steps.passed=2:text coins=4:int attemptsCoun=1:int missShoot=1:int secSession=12:int version=1.2.3:text",
            Lines(f, "service2.jsonl", "Level_End")[0]);
    }

    /// <summary>
    /// Retry does its whole work inside the call, so the new ball, the events and the saved attempt
    /// are checked without stepping a frame.
    /// </summary>
    [Fact]
    public void ALostStageReportsGameOverAndAContinueRestartsTheStageAtOnce()
    {
        using var f = new GameFixture(GameFixture.Levels([Row, Row], [Row]));
        var order = new List<string>();
        f.Flow.OnStageChanging += (_, e) => order.Add($"stage changing win={e.IsWin}");
        f.Flow.OnLoose += (_, _) => order.Add("loose");
        f.Flow.OnStageChange += (_, _) => order.Add("stage change");
        f.Flow.NextTry();
        f.Crystals.CollectCrystal();
        f.Flow.StageLoose();
        Assert.Equal(new[] { "stage changing win=False", "loose" }, order);
        Assert.Equal("level=1:int step=0:int level.step=1.0:text steps.passed=0:int attemptsCount=1:int missShoot=1:int coins=1:int version=1.2.3:text",
            Lines(f, "service1.jsonl", "Game_over")[0]);
        Assert.Equal("level=1:int step=0:int level.step=1.0:text steps.passed=0:text attemptsCount=1:int missShoot=1:int coins=1:int version=1.2.3:text",
            Lines(f, "service2.jsonl", "Game_over")[0]);

        var oldBall = f.Level.Ball;
        // Drops the loss's own events, so that the next check sees just what Retry raises. It
        // announces the stage change a second time, again with win=False.
        order.Clear();
        f.Flow.Retry();
        Assert.Equal(new[] { "stage changing win=False", "stage change" }, order);
        Assert.NotSame(oldBall, f.Level.Ball);
        // The default of -1 tells a key that was never stored from one that holds zero.
        Assert.Equal(1, f.Prefs.GetInt(GameFlowService.AttemptsCountKey, -1));
        Assert.Equal(0, f.Level.BallsFired);
        // The continue starts the stage again; the stage's missed shots carry on.
        Assert.Equal("level=1:int step=0:int level.step=1.0:text steps.passed=0:int coins=1:int version=1.2.3:text", Lines(f, "service1.jsonl", "Mini_level_start")[1]);
        Assert.Equal("level=1:int step=0:int steps.passed=0:text coins=1:int version=1.2.3:text", Lines(f, "service2.jsonl", "Mini_level_start")[1]);
        Assert.Equal(1, f.Flow.MissShoot);
    }

    /// <summary>
    /// Unlike a continue, a replay from the second stage has a camera slide to wait for: the stage
    /// index changes at once, but OnStageChange is raised and the lost stage hidden after the
    /// slide.
    /// </summary>
    [Fact]
    public void ReplayingALostLevelSlidesBackToItsFirstStageBeforeTheStageStarts()
    {
        using var f = new GameFixture(GameFixture.Levels([Row, Row], [Row]));
        f.Flow.StageWin();
        f.Flow.StartNextStage();
        f.StepSeconds(1.1f);
        // Subscribed after the slide to the second stage has ended, so the count covers the replay
        // alone.
        int changes = 0;
        f.Flow.OnStageChange += (_, _) => changes++;
        f.Flow.StageLoose();
        f.Flow.TryAgain();

        Assert.Equal(0, f.Level.CurrentStage);
        Assert.Equal(0, changes);
        Assert.True(f.Level.Grids[1].GameObject.ActiveSelf, "the lost stage stays in view while the camera slides back");
        f.StepSeconds(1.1f);
        Assert.Equal(1, changes);
        Assert.False(f.Level.Grids[1].GameObject.ActiveSelf);
        Assert.Equal(f.Level.InitialCameraPosition, f.Game.Camera.Transform.Position);
        Assert.Equal(1, f.Prefs.GetInt(GameFlowService.AttemptsCountKey, -1));
        Assert.Equal("level=1:int coins=0:int version=1.2.3:text", Lines(f, "service1.jsonl", "Level_Start")[^1]);
        // The stage won before the loss still counts in steps.passed=1, although the level starts
        // over.
        Assert.Equal("level=1:int step=0:int level.step=1.0:text steps.passed=1:int coins=0:int version=1.2.3:text", Lines(f, "service1.jsonl", "Mini_level_start")[^1]);
    }

    /// <summary>
    /// Follows each saved value to the moment it is stored: the balance with the next frame, the
    /// attempts with the restart of the level, and the level and the passed counters with the move
    /// to the next level.
    /// </summary>
    [Fact]
    public void TheCountersTheLevelAndTheBalanceAreSavedAsTheyChangeAndReadBackAfterARestart()
    {
        var prefs = new InMemoryPreferenceStore();
        // Not a using declaration, because f is replaced by the restarted game further down. The
        // finally block then disposes whichever fixture f holds, and the last one also removes the
        // folder.
        var f = new GameFixture(GameFixture.Levels([Row], [Row, Row], [Row]), prefs);
        try
        {
            // Keys by name: they are what a save from an earlier version holds.
            f.Crystals.CollectCrystal();
            f.Crystals.CollectCrystal();
            Assert.False(prefs.HasKey("collected"));
            f.Host.Step();                      // the balance is stored in the frame it changed
            Assert.Equal(2, prefs.GetInt("collected", -1));
            f.Flow.StageLoose();
            f.Flow.TryAgain();                  // stores attempts at once
            Assert.Equal(1, prefs.GetInt("attemptsCount", -1));
            f.Flow.StageWin();
            // The level and the counters wait for the next level.
            Assert.False(prefs.HasKey("levelsPassed"));
            Assert.False(prefs.HasKey("stepsPassed"));
            f.Flow.StartNextLevel();
            Assert.Equal(2, prefs.GetInt("collected", -1));
            Assert.Equal(1, prefs.GetInt("levelsPassed", -1));
            Assert.Equal(1, prefs.GetInt("stepsPassed", -1));
            // The stored level is an index from zero, so 1 is the second level, which Open_Game
            // later reports as level=2.
            Assert.Equal(1, prefs.GetInt("lastLevel", -1));
            // The next level starts its attempts from zero, but that zero is stored only by the next continue or restart.
            Assert.Equal(1, prefs.GetInt("attemptsCount", -1));
            f.Crystals.CollectCrystal();
            f.Host.Step();                      // stored, so kept on a restart

            f = f.Restart();
            Assert.Equal(1, f.Level.CurrentLevelIndex);
            Assert.Equal(1, f.Flow.LevelsPassed);
            Assert.Equal(1, f.Flow.StepsPassed);
            // Read back from the stored 1, not from the zero the running game had reached before
            // the restart.
            Assert.Equal(1, f.Flow.AttemptsCount);
            Assert.Equal(3, f.Crystals.CollectedCount);
            // Both runs wrote to the same analytics files; the restart opens the game at level 2 with the stored balance.
            Assert.Equal("coins=3:int level=2:int version=1.2.3:text", Lines(f, "service1.jsonl", "Open_Game")[^1]);
        }
        finally { f.Dispose(); }
    }

    /// <summary>
    /// Restart passes the ownership of the folder on, so disposing the first fixture afterwards
    /// must leave it alone and disposing the second must delete it.
    /// </summary>
    [Fact]
    public void ARestartedGameRemovesTheTemporaryFolderItWasHandedWhenDisposed()
    {
        var first = new GameFixture(GameFixture.Levels([Row], [Row]));
        var folder = first.DataFolder;
        var second = first.Restart();
        first.Dispose();
        Assert.True(Directory.Exists(folder), "the restarted game still plays on it");
        second.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// The level has two stages, so that the accepted win raises OnStageChanging, the event whose
    /// handler sends the nested win.
    /// </summary>
    [Fact]
    public void AStageWonWhilePausedOrWhileAnotherIsHandledIsIgnoredButCounted()
    {
        using var f = new GameFixture(GameFixture.Levels([Row, Row], [Row]));
        int changing = 0;
        f.Flow.OnStageChanging += (_, _) =>
        {
            changing++;
            // If this call were handled like the first, it would raise the same event again and
            // recurse without end.
            f.Flow.StageWin();                  // a second win while the first is handled
        };
        f.Flow.PauseGameFlow();
        f.Flow.StageWin();
        f.Flow.StageLoose();
        Assert.Equal(0, changing);
        f.Flow.UnpauseGameFlow();
        f.Flow.StageWin();
        Assert.Equal(1, changing);
        // One step for the win while paused, one for the accepted win and one for the win sent
        // from its handler. Just the accepted one raised an event and wrote a Mini_level_end.
        Assert.Equal(3, f.Flow.StepsPassed);
        Assert.Empty(Lines(f, "service1.jsonl", "Game_over"));
        Assert.Single(Lines(f, "service1.jsonl", "Mini_level_end"));
    }

    /// <summary>
    /// A reset writes to the store and leaves the counters in memory as they are.
    /// </summary>
    [Fact]
    public void ResettingTheDataStoresZeroButTheRunningGameKeepsCounting()
    {
        using var f = new GameFixture(GameFixture.Levels([Row], [Row], [Row]));
        f.Flow.StageWin();
        f.Flow.StartNextLevel();
        f.Flow.ResetData();
        f.Level.ResetData();
        Assert.Equal(0, f.Prefs.GetInt(GameFlowService.LevelsPassedKey, -1));
        Assert.Equal(0, f.Prefs.GetInt(LevelService.LastLevelKey, -1));
        f.Flow.StageWin();
        f.Flow.StartNextLevel();
        // The running count went from 1 to 2 and was stored whole over the zero. Had the reset
        // cleared the count in memory too, this would be 1.
        Assert.Equal(2, f.Prefs.GetInt(GameFlowService.LevelsPassedKey, -1));
    }
}
