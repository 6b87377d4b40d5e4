/*
 * Follows stage data from JSON into live objects and back: a load fills the grid, its cells,
 * obstacles, crystals and warnings are inspected, and Serialize with StageJson.Parse yields data
 * to compare with the input. Other tests fill with unknown template names, fill a grid a second
 * time, and feed it text that does not parse. The last two contrast the run-time fill, which
 * borrows dominoes from a pool and returns them on Dispose, with the authoring fill, which
 * instantiates templates directly.
 */
using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

/// <summary>Filling a stage from its file and writing it back.</summary>
public class GridFillTests
{
    /// <summary>
    /// Holds values that change on the way through: angles outside 0 to 360, names with a "(Clone)"
    /// suffix, an obstacle with a scale and one without, and a nearly pure red.
    /// </summary>
    private const string Mixed = """
        {"cells":[{"coords":{"x":1,"y":-2},"color":{"r":0.85,"g":0.05,"b":0.05,"a":1},"emission":{"r":0,"g":1,"b":0,"a":1},"angle":-90,"colorAfterFall":true},
                  {"coords":{"x":-1,"y":0.5},"color":{"r":0.2,"g":0.5,"b":0.9,"a":1},"angle":450}],
         "obstacles":[{"position":{"x":3,"y":0,"z":-1},"scale":{"x":2,"y":2,"z":2},"rotation":{"x":0,"y":0.7071068,"z":0,"w":0.7071068},"prefabName":"Pillar"},
                      {"position":{"x":-3,"y":0,"z":-4},"rotation":{"w":1},"prefabName":"Bomb(Clone)"}],
         "crystals":[{"position":{"x":0,"y":0.55,"z":-3},"color":{"r":1,"g":0,"b":1,"a":1}}],
         "tryCount":4,"tablePrefab":"TableMain(Clone)"}
        """;

    [Fact]
    public void AStageReadAndWrittenBackKeepsItsContentWithBareNamesZeroScalesAndAnglesInRange()
    {
        var f = new StageFixture();
        // The first postfix goes to the table name and the second to obstacle names, after
        // "(Clone)" is cut: "Bomb(Clone)" is looked up as "Bomb_Dusk", and its instance is then
        // called "Bomb_Dusk(Clone)".
        var grid = f.Stage.LoadStage(Mixed, "_Dusk", "_Dusk", play: false);

        Assert.Equal("TableMain_Dusk", grid.TablePrefab?.Name);
        Assert.NotNull(grid.Table);
        Assert.Equal(new[] { "Pillar_Dusk(Clone)", "Bomb_Dusk(Clone)" }, grid.Obstacles.Select(o => o.Name));
        Assert.Equal(4, grid.TryCount);
        Assert.Empty(grid.LoadWarnings);
        // The matcher darkened the nearly pure red in the domino; the file is not touched.
        Assert.Equal(new Color(0.7f, 0f, 0f, 1f), grid.Cells[0].Color);

        var written = StageJson.Parse(grid.Serialize());

        Assert.Equal("TableMain_Dusk", written.tablePrefab);
        Assert.Equal(4, written.tryCount);
        // Writing strips "(Clone)" again but keeps the postfix, so the written names differ from
        // the bare ones that were read.
        Assert.Equal(new[] { "Pillar_Dusk", "Bomb_Dusk" }, written.obstacles.Select(o => o.prefabName));
        // Zero is written even for the pillar, whose file entry had a scale of 2 on each axis.
        Assert.All(written.obstacles, o => Assert.Equal(Vector3.Zero, o.scale));
        Assert.Equal(new Vector3(3, 0, -1), written.obstacles[0].position);
        // The file gives the pillar no colour, so this one cannot have come from it.
        Assert.Equal(new Color(1, 1, 1, 1) with { R = 0.5f, G = 0.45f, B = 0.62f }, written.obstacles[0].color);
        Assert.Equal(new Vector2(1, -2), written.cells[0].coords);
        // Angles are wrapped by whole turns: -90 + 360 = 270, and 450 - 360 = 90.
        Assert.Equal(270f, written.cells[0].angle, 3);
        Assert.Equal(90f, written.cells[1].angle, 3);
        Assert.True(written.cells[0].colorAfterFall);
        Assert.Equal(new Color(0, 1, 0, 1), written.cells[0].emission);
        Assert.Equal(new Vector3(0, 0.55f, -3), written.crystals[0].position);
        Assert.Equal(new Color(1, 0, 1, 1), written.crystals[0].color);
    }

    [Fact]
    public void ObstacleNamesLoseEveryBracketedPartWhenWritten()
    {
        var f = new StageFixture();
        var grid = f.Load("""{"obstacles":[{"rotation":{"w":1},"prefabName":"Wall"}]}""");
        // Two bracketed parts with a space before the first; all of that has to go, leaving
        // "Wall".
        grid.Obstacles[0].GameObject.Name = "Wall (2)(Clone)";
        Assert.Equal("Wall", StageJson.Parse(grid.Serialize()).obstacles[0].prefabName);
    }

    [Fact]
    public void AnEmptyTableNameLooksUpTheMainTableWithThePostfix()
    {
        var f = new StageFixture();
        var grid = f.Load("{}", "_Dusk");
        Assert.Equal("TableMain_Dusk", grid.TablePrefab?.Name);
        Assert.Empty(grid.Cells);
    }

    [Fact]
    public void AnUnknownTemplateIsReportedWithItsNameAndFileAndTheRestOfTheStageLoads()
    {
        var f = new StageFixture();
        // The table gets an empty postfix and the obstacles "_Moon". A plain "Bomb" is registered,
        // but "Bomb_Moon" is not, so both obstacles are left out while the domino still loads.
        var grid = f.Stage.LoadStage(
            """{"cells":[{"coords":{"x":0,"y":0}}],"obstacles":[{"rotation":{"w":1},"prefabName":"Anvil"},{"rotation":{"w":1},"prefabName":"Bomb"}],"tryCount":1,"tablePrefab":"Round"}""",
            "", "_Moon", "stages/odd.json");

        Assert.Equal(new[]
        {
            "stages/odd.json: no table template named 'Round'; the stage has no table",
            "stages/odd.json: 2 obstacles name templates that are not registered and are left out: 'Anvil_Moon' (obstacles[0]), 'Bomb_Moon' (obstacles[1])",
        }, grid.LoadWarnings);
        Assert.Null(grid.Table);
        Assert.Empty(grid.Obstacles);
        Assert.Single(grid.Cells);
        // A table that was not found is written as an empty name, so "Round" does not survive the
        // round trip.
        Assert.Equal("", StageJson.Parse(grid.Serialize()).tablePrefab);
    }

    [Fact]
    public void ManyUnknownTemplatesMakeOneWarningThatNamesTheFirstFewAndCountsTheRest()
    {
        var f = new StageFixture();
        var obstacles = new List<string>();
        for (int i = 0; i < 100_000; i++) obstacles.Add("""{"prefabName":"Anvil"}""");
        foreach (var name in new[] { "Ramp", "Ramp", "Gate", "Spring", "Fan", "Bell" }) obstacles.Add($$"""{"prefabName":"{{name}}"}""");
        // The seventh distinct name, past the five that the warning spells out, so its 5000
        // characters must not show up in the message.
        obstacles.Add($$"""{"prefabName":"{{new string('Z', 5000)}}"}""");

        var grid = f.Stage.LoadStage($$"""{"obstacles":[{{string.Join(",", obstacles)}}]}""", source: "stages/crowd.json");

        var warning = Assert.Single(grid.LoadWarnings);
        // The total is 100000 + 6 + 1 = 100007. Names are grouped in order of first appearance,
        // with a count and first index when repeated; "Bell" and the long name are the "2 more
        // names".
        Assert.Equal("stages/crowd.json: 100007 obstacles name templates that are not registered and are left out: " +
            "'Anvil' (100000, the first obstacles[0]), 'Ramp' (2, the first obstacles[100000]), 'Gate' (obstacles[100002]), " +
            "'Spring' (obstacles[100003]), 'Fan' (obstacles[100004]) and 2 more names", warning);
    }

    [Fact]
    public void ALongTableNameIsCutInItsWarning()
    {
        var f = new StageFixture();
        var grid = f.Stage.LoadStage($$"""{"tablePrefab":"{{new string('T', 100_000)}}"}""", source: "s.json");
        // The name is cut to NameLimit characters plus an ellipsis, and the full length follows,
        // so the message stays short however long the name is.
        Assert.Equal($"s.json: no table template named '{new string('T', MessageText.NameLimit)}…' (100000 characters); the stage has no table",
            Assert.Single(grid.LoadWarnings));
    }

    [Fact]
    public void RefillingAStageRemovesItsDominoesObstaclesAndCrystalsButKeepsOtherChildren()
    {
        var f = new StageFixture();
        var grid = f.Load(Mixed);
        // Copied to arrays because the grid's own lists hold the new content after the refill.
        var firstCells = grid.Cells.ToArray();
        var firstObstacles = grid.Obstacles.Select(o => o.GameObject).ToArray();

        grid.Deserialize(StageText.Row(3), "", "");
        // Destruction waits for the next frame, so the old objects are checked only after a step.
        f.Host.Step();

        Assert.Equal(3, grid.Cells.Count);
        Assert.Empty(grid.Obstacles);
        Assert.Empty(grid.Crystals);
        Assert.All(firstObstacles, o => Assert.True(o.IsDestroyed));
        // An old domino may have been destroyed, be resting inactive in the pool, or have been
        // taken out again for the new row; each of these is a proper end.
        Assert.All(firstCells, c => Assert.True(c.IsDestroyed || !c.GameObject.ActiveInHierarchy || grid.Cells.Contains(c)));
        int tables = 0;
        for (int i = 0; i < grid.Transform.ChildCount; i++)
            if (grid.Transform.GetChild(i).Name.StartsWith("TableMain", StringComparison.Ordinal)) tables++;
        // The refill does not remove the first table, so the one it adds makes two.
        Assert.Equal(2, tables);
    }

    [Fact]
    public void TextThatIsNotAStageFileLeavesTheStageAsItWas()
    {
        var f = new StageFixture();
        var grid = f.Load(Mixed);
        // The text is rejected before anything is removed, which is why the counts below are still
        // those of the first load.
        var e = Assert.Throws<StageFileException>(() => grid.Deserialize("""{"cells":[{"coords":}]}""", "", "", "stages/bad.json"));
        Assert.StartsWith("stages/bad.json: line 1", e.Message);
        Assert.Equal(2, grid.Cells.Count);
        Assert.Equal(2, grid.Obstacles.Count);
        Assert.Single(grid.Crystals);
        Assert.All(grid.Cells, c => Assert.True(c.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void TheRunTimeFillTakesDominoesAndCrystalsFromTheirPoolsAndDisposeHandsThemBack()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(12));
        Assert.All(grid.Cells, c => Assert.True(c.IsPooled));
        Assert.All(grid.Cells, c => Assert.Same(grid.Transform, c.Transform.Parent));

        var cells = grid.Cells.ToArray();
        grid.Dispose();
        f.Host.Step();

        Assert.True(grid.GameObject.IsDestroyed);
        // The dominoes were children of the grid's object and would have been destroyed with it
        // had Dispose not handed them back first.
        Assert.All(cells, c => Assert.False(c.IsDestroyed));
        // IsPooled is true while a domino is on loan from the pool and false once it has been
        // returned, so it does not mean "resting in the pool".
        Assert.All(cells, c => Assert.False(c.IsPooled));
        Assert.All(cells, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheAuthoringFillMakesDominoesAndCrystalsStraightFromTheirTemplates()
    {
        var f = new StageFixture();
        var grid = f.Stage.CreateGrid();
        // Fills from the same text as the run-time path and applies the same colour matching, but
        // no domino or crystal is on loan from a pool.
        grid.DeserializeEditor(Mixed, "", "");

        Assert.All(grid.Cells, c => Assert.False(c.IsPooled));
        Assert.Equal("(1.0, -2.0)", grid.Cells[0].Name);
        Assert.Equal(new Color(0.7f, 0f, 0f, 1f), grid.Cells[0].Color);
        Assert.True(grid.Cells[0].ColorAfterFall);
        Assert.Equal(new Color(0, 1, 0, 1), grid.Cells[0].EmissionColor);
        var crystal = Assert.Single(grid.Crystals);
        Assert.False(crystal.IsPooled);
        Assert.Equal(new Vector3(0, 0.55f, -3), crystal.Transform.Position);
        Assert.Equal(2, grid.Obstacles.Count);
    }
}
