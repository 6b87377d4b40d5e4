using System.Numerics;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Grid;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Levels;

/// <summary>
/// A level whose stage file cannot be played, met through the game's own flow: it is read and checked
/// before anything is stored for it, skipped with one notice naming the file, and play goes on with the
/// next level; what the player earned on the level before is stored first.
/// </summary>
public sealed class UnplayableLevelTests
{
    private static readonly string Row = GameFixture.ShortRow();

    public static TheoryData<string, string> Unplayable() => new()
    {
        { "", "the file is empty" },
        { "null", "'null', not a stage object" },
        { """{"cells":[{"coords":{"x":NaN,"y":0}}]}""", "line 1" },
        { """{"tryCount":-1}""", "tryCount is -1" },
        { """{"deep":""" + new string('[', 70) + new string(']', 70) + "}", "depth" },
        { """{"cells":"row"}""", "cells" },
        { """{"tryCount":"3"}""", "tryCount" },
        { """{"cells":[{"angle":1e39}]}""", "cells[0] holds a number beyond the range of a float" },
        { """{"cells":[{"coords":""", "line 1" },
        { """{"cells":[{},{"coords":{"x":0.1,"y":0}}],"tryCount":2}""", "cells[0] at (0, 0) overlaps cells[1]" },
        { """{"cells":[""" + string.Join(",", Enumerable.Range(0, StageLimits.MaxDominoes + 1).Select(i => $"{{\"coords\":{{\"x\":{i},\"y\":0}}}}")) + "]}",
            $"the stage holds {StageLimits.MaxDominoes + 1} dominoes; a stage holds at most {StageLimits.MaxDominoes}" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void ALevelWhoseStageCannotBePlayedIsSkippedWithOneNoticeAfterTheWonLevelIsStored(string broken, string said)
    {
        var prefs = new InMemoryPreferenceStore();
        using var f = new GameFixture(GameFixture.Levels([Row], [Row, broken], [Row]), prefs);
        f.Crystals.CollectCrystal();
        f.Flow.StageWin();

        f.Flow.StartNextLevel();

        // Level 1 is passed over: level 2 is played and remembered, and the won level's counters are kept.
        Assert.Equal(2, f.Level.CurrentLevelIndex);
        Assert.Equal(2, prefs.GetInt(LevelService.LastLevelKey));
        Assert.Equal(1, prefs.GetInt(GameFlowService.LevelsPassedKey));
        Assert.Equal(1, prefs.GetInt(GameFlowService.StepsPassedKey));
        Assert.Equal(1, prefs.GetInt(CrystalService.CollectedKey));
        var notice = Assert.Single(f.Host.Runtime.Log.Notices());
        Assert.StartsWith("levels: warning: level 1 stage 1: ", notice);
        Assert.Contains(said, notice);
        Assert.EndsWith("(level 1, level 1); the level is skipped", notice);
        Assert.Null(f.Level.Unplayable);
        // The level that loads is played as any other.
        Assert.Single(f.Level.Grids);
        Assert.NotNull(f.Level.Ball);
    }

    [Fact]
    public void AStartOnAStoredLevelThatCannotBePlayedPlaysTheNextAndKeepsTheSaveAsItWas()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(LevelService.LastLevelKey, 1);
        prefs.SetInt(GameFlowService.LevelsPassedKey, 5);
        using var f = new GameFixture(GameFixture.Levels([Row], ["{"], [Row]), prefs);

        Assert.Equal(2, f.Level.CurrentLevelIndex);
        // Only a level change in play remembers a level: the next start tries the stored one again.
        Assert.Equal(1, prefs.GetInt(LevelService.LastLevelKey));
        Assert.Equal(5, prefs.GetInt(GameFlowService.LevelsPassedKey));
        Assert.Contains("(level 1, level 1); the level is skipped", Assert.Single(f.Host.Runtime.Log.Notices()));
    }

    [Fact]
    public void PastTheLastLevelPlayGoesOnFromTheSecondAndReachesTheFirstOnlyWhenNothingElseLoads()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(LevelService.LastLevelKey, 2);
        using (var f = new GameFixture(GameFixture.Levels([Row], ["{"], [Row]), prefs))
        {
            f.Flow.StageWin();
            f.Flow.StartNextLevel(); // the second cannot be played: the third, the one just won, comes again
            Assert.Equal(2, f.Level.CurrentLevelIndex);
        }
        prefs.SetInt(LevelService.LastLevelKey, 1);
        using (var f = new GameFixture(GameFixture.Levels([Row], ["{"]), prefs))
            Assert.Equal(0, f.Level.CurrentLevelIndex);
    }

    [Fact]
    public void WhenNoLevelLoadsTheStartFailsNamingEveryFile()
    {
        var e = Assert.Throws<NoPlayableLevelException>(() => new GameFixture(GameFixture.Levels([""], [Row, "null"])));
        Assert.Equal("no level of the catalogue can be played: level 0 stage 0: the file is empty, not a stage (level 0, level 0), " +
                     "level 1 stage 1: the text is 'null', not a stage object (level 1, level 1)", e.Message);
    }

    [Fact]
    public void WhenNoOtherLevelLoadsInPlayTheRunIsToldAndTheWonLevelIsStored()
    {
        var prefs = new InMemoryPreferenceStore();
        var texts = new Dictionary<string, string> { ["a"] = Row, ["b"] = Row };
        var catalogue = GameFixture.Levels([Row], [Row]);
        // Stage files are read when their level loads: both are damaged while level 0 is played.
        var levels = new[] { "a", "b" }.Select((k, i) => new Level($"level {i}", [new TextAsset($"stages/{k}.json", () => texts[k])], GameFixture.PlainScheme)).ToList();
        using var f = new GameFixture(new(catalogue.CommonSettings, catalogue.GridSettings, levels), prefs);
        texts["a"] = texts["b"] = "[]";
        f.Flow.StageWin();

        f.Flow.StartNextLevel();

        Assert.StartsWith("no level of the catalogue can be played: stages/b.json: ", f.Level.Unplayable);
        Assert.Equal(1, prefs.GetInt(GameFlowService.LevelsPassedKey));
        Assert.Equal(0, prefs.GetInt(LevelService.LastLevelKey));
        Assert.Equal(f.Level.Unplayable, f.Host.Runtime.Log.Notices()[^1]);
    }

    [Fact]
    public void AnObstacleWhoseRotationIsNear2e19StandsTurnedAsItsDirectionSays()
    {
        // Each component squared overflows a float: the rotation's length is endless, not zero.
        var stage = StageText.Row(2, extra: ""","obstacles":[{"position":{"x":3,"y":0,"z":-4},"rotation":{"x":0,"y":2e19,"z":0,"w":2e19},"prefabName":"Pillar"}]""");
        using var f = new GameFixture(GameFixture.Levels([stage], [Row]));
        int faults = f.Host.Runtime.CaughtExceptionCount;

        var pillar = Assert.Single(f.Level.Grids[0].Obstacles);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pillar.Transform.Rotation)) > 0.9999f, pillar.Transform.Rotation.ToString());
        f.StepSeconds(1f);
        Assert.Equal(faults, f.Host.Runtime.CaughtExceptionCount);
        Assert.True(float.IsFinite(pillar.Transform.Position.X));
    }
}
