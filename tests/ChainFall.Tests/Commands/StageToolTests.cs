/*
 * Runs the stage check, stage normalize and catalogue commands in process and compares their text
 * and exit codes. The stages are either the shipped ones beside the test binaries or JSON that
 * Write puts into _dir. Run keeps results and complaints apart by giving the command two writers,
 * so a test can require one of them to be empty. In these tests exit code 0 goes with an empty
 * error stream, and 2 with a stage that was refused, loaded only in part or has placement
 * mistakes.
 */
using ChainFall.Game.Grid;
using ChainFall.Commands;
using ChainFall.Testing;

namespace ChainFall.Tests.Commands;

public sealed class StageToolTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("chainfall-stage-tool-");

    public void Dispose() => TempFolder.Remove(_dir);

    /// <summary>
    /// Calls the command line directly, without starting a process. It is internal because
    /// AuthorWindowTests sends its commands through it too.
    /// </summary>
    internal static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ChainFallCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "content", "stages", name);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void CheckPrintsALinePerFileAndFailsWhenAnyDoesNotLoadInFull()
    {
        var good = Shipped("bomb-ring-01.json");
        // The comma after 1 is followed by a brace where a property name must stand. That brace is
        // character 28, counted from 1, which is the column the message must give.
        var broken = Write("broken.json", "{\"cells\":[{\"coords\":{\"x\":1,}}]}");
        var anvil = Write("anvil.json", """{"obstacles":[{"prefabName":"Anvil","rotation":{"w":1}}],"tryCount":2}""");
        var missing = Path.Combine(_dir, "missing.json");

        var (code, output, error) = Run("stage", "check", good, broken, anvil, missing);
        // The expected counts are read from the shipped file itself, so editing that stage does
        // not break the test.
        var held = StageJson.Parse(File.ReadAllText(good));

        Assert.Equal(2, code);
        // The anvil stage still gets a line, with 0 obstacles because its only one was dropped,
        // and also an error. The broken and the missing file appear on the error stream alone.
        Assert.Equal(new[]
        {
            $"{good}\t{held.cells.Count} dominoes\t{held.obstacles.Count} obstacles\t{held.crystals.Count} crystals\t{held.tryCount} tries\ttable TableMain",
            $"{anvil}\t0 dominoes\t0 obstacles\t0 crystals\t2 tries\ttable TableMain",
        }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"chainfall: {broken}: line 1, column 28: ", error);
        Assert.Contains($"chainfall: {anvil}: obstacles[0] names the template 'Anvil', which is not registered", error);
        Assert.Contains($"chainfall: {missing}: no such file", error);
    }

    [Fact]
    public void CheckReportsPlacementMistakesWithIndexAndPositionAndFails()
    {
        // Each mistake has its own cells: cells[0] and cells[1] lie about 0.11 apart, cells[2]
        // stands 0.55 from the bomb, cells[3] at x 40 is past the table's edge at 7, and cells[4]
        // shares its place with the pillar. A cell's y corresponds to an obstacle's z.
        var crowded = Write("crowded.json", """
            {"cells":[{"coords":{"x":0,"y":0},"angle":0},{"coords":{"x":0.1,"y":0.05},"angle":90},{"coords":{"x":3,"y":0.55},"angle":0},
                      {"coords":{"x":40,"y":0}},{"coords":{"x":-2,"y":4}}],
             "obstacles":[{"position":{"x":3,"y":0,"z":0},"rotation":{"w":1},"prefabName":"Bomb"},{"position":{"x":-2,"y":0,"z":4},"rotation":{"w":1},"prefabName":"Pillar"}],"tryCount":1}
            """);
        // Two dominoes 0.08 apart: physics sometimes pushes them apart gently enough to stand.
        var near = Write("near.json", """{"cells":[{"coords":{"x":0,"y":0}},{"coords":{"x":0,"y":0.08}}],"tryCount":1}""");

        var (code, _, error) = Run("stage", "check", crowded, near);

        Assert.Equal(2, code);
        // The whole list is compared, so the order of the messages matters as well as their text.
        // An overlap is reported from both sides, which is why one pair reads as 2 dominoes.
        Assert.Equal(new[]
        {
            $"chainfall: {crowded}: cells[3] at (40, 0) stands off the table; the table reaches from x -7 to 7 and z -11 to 11",
            $"chainfall: {crowded}: 2 dominoes overlap another domino when the stage is set up: cells[0] at (0, 0) overlaps cells[1], cells[1] at (0.1, 0.05) overlaps cells[0]",
            $"chainfall: {crowded}: 1 domino stands inside an obstacle or the table when the stage is set up: cells[4] at (-2, 4) inside obstacles[1] ('Pillar')",
            $"chainfall: {crowded}: the bomb at (3, 0) goes off by itself when the stage is set up; cells[2] at (3, 0.55) stands inside its reach",
            $"chainfall: {near}: 2 dominoes overlap another domino when the stage is set up: cells[0] at (0, 0) overlaps cells[1], cells[1] at (0, 0.08) overlaps cells[0]",
        }, error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void CheckRefusesAStageOfMoreDominoesThanAStageMayHoldBeforeFillingIt()
    {
        var cell = """{"coords":{"x":0,"y":0}}""";
        // One domino over the limit is the smallest count that must be refused. They all share one
        // position, yet the count is the only complaint, so no overlaps are reported for a stage
        // this large.
        var huge = Write("huge.json", $$"""{"cells":[{{string.Join(',', Enumerable.Repeat(cell, StageLimits.MaxDominoes + 1))}}],"tryCount":1}""");
        var (code, output, error) = Run("stage", "check", huge);
        Assert.Equal((2, ""), (code, output));
        Assert.Equal($"chainfall: {huge}: the stage holds 20001 dominoes, more than the 20000 a stage may hold\n", error);
    }

    [Fact]
    public void CheckRefusesANullNamingTheFileAndTheKey()
    {
        // The null is the second entry, hence cells[1] in the message. The valid domino before it
        // does not save the stage: no output line is printed.
        var file = Write("nulls.json", """{"cells":[{"coords":{"x":0,"y":0}},null],"tryCount":1}""");
        var (code, output, error) = Run("stage", "check", file);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal($"chainfall: {file}: cells[1] is null, not a domino; leave the entry out or write it in full\n", error.Replace("\r", ""));
    }

    [Fact]
    public void CheckOfTheShippedStagesWithTheDuskPostfixesSucceeds()
    {
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "stages"), "*.json");
        // An empty error stream and one output line per file mean that the tables and obstacles of
        // the shipped stages also resolve with _Dusk appended.
        var (code, output, error) = Run(["stage", "check", "--table-postfix", "_Dusk", "--obstacle-postfix", "_Dusk", .. files]);
        Assert.Equal("", error);
        Assert.Equal(0, code);
        Assert.Equal(files.Length, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("table TableMain_Dusk", output);
    }

    [Fact]
    public void NormalizePrintsTheCompactStageTheGridWritesBack()
    {
        // The input needs normalizing in several ways: layout spaces, an unknown comment key, a
        // negative angle, a colour that gets replaced, an obstacle scale, and (Clone) endings on
        // both prefab names.
        var file = Write("messy.json", """
            { "cells": [ { "coords": { "x": 1, "y": -2 }, "color": { "r": 0.9, "g": 0.02, "b": 0.01, "a": 1 }, "angle": -90, "comment": "first" } ],
              "obstacles": [ { "position": { "x": 2, "y": 0, "z": 0 }, "scale": { "x": 5, "y": 5, "z": 5 }, "rotation": { "w": 1 }, "prefabName": "Bomb(Clone)" } ],
              "tryCount": 2, "tablePrefab": "TableMain(Clone)" }
            """);

        var (code, output, error) = Run("stage", "normalize", file, "--obstacle-postfix", "_Dusk");

        Assert.Equal("", error);
        Assert.Equal(0, code);
        var json = output.TrimEnd('\n');
        // No name or value expected in the result holds a space, so any space found would be
        // layout or the comment key's leftovers.
        Assert.DoesNotContain(" ", json);
        var stage = StageJson.Parse(json);
        // The angle becomes its positive equivalent: -90 + 360 = 270.
        Assert.Equal(270f, stage.cells[0].angle);
        Assert.Equal(new ChainFall.Engine.Mathematics.Color(0.7f, 0, 0, 1), stage.cells[0].color);   // what the player sees
        Assert.Equal("Bomb", stage.obstacles[0].prefabName); // the scheme's postfix is added when it is read
        Assert.Equal(System.Numerics.Vector3.Zero, stage.obstacles[0].scale);
        Assert.Equal("TableMain", stage.tablePrefab);
        // Normalizing the output again, under the same postfix, changes nothing.
        var again = Run("stage", "normalize", Write("again.json", json), "--obstacle-postfix", "_Dusk");
        Assert.Equal(output, again.output);
    }

    /// <summary>
    /// The four pairs switch each postfix on and off independently, so swapping the table's postfix
    /// with the obstacles' would fail the two mixed rows.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("_Dusk", "_Dusk")]
    [InlineData("_Dusk", "")]
    [InlineData("", "_Dusk")]
    public void WhatNormalizeWritesLoadsUnderThePostfixesItWasGiven(string tablePostfix, string obstaclePostfix)
    {
        var file = Write("stage.json", """
            {"cells":[{"coords":{"x":0,"y":-4},"angle":0}],
             "obstacles":[{"position":{"x":3,"y":0,"z":4},"rotation":{"w":1},"prefabName":"Pillar"},{"position":{"x":-3,"y":0,"z":4},"rotation":{"w":1},"prefabName":"Bomb(Clone)"}],
             "tryCount":2,"tablePrefab":""}
            """);
        string[] postfixes = ["--table-postfix", tablePostfix, "--obstacle-postfix", obstaclePostfix];

        var first = Run(["stage", "normalize", file, .. postfixes]);
        Assert.Equal("", first.error);
        var written = StageJson.Parse(first.output);
        // Names are stored without the postfix even when one was given, and the empty table name
        // becomes TableMain. The check below is given the postfixes again, so a stored Pillar_Dusk
        // would get its ending twice.
        Assert.Equal("TableMain", written.tablePrefab);
        Assert.Equal(new[] { "Pillar", "Bomb" }, written.obstacles.Select(o => o.prefabName));

        var normalized = Write("normalized.json", first.output);
        var check = Run(["stage", "check", normalized, .. postfixes]);
        Assert.Equal("", check.error);
        Assert.Equal($"{normalized}\t1 dominoes\t2 obstacles\t0 crystals\t2 tries\ttable TableMain{tablePostfix}\n", check.output.Replace("\r\n", "\n"));
        Assert.Equal(first.output, Run(["stage", "normalize", normalized, .. postfixes]).output);
    }

    [Fact]
    public void NormalizeOfAFileThatDoesNotLoadInFullPrintsNothing()
    {
        // Anvil is not a registered template, so writing the stage back would lose the obstacle.
        // The command prints no stage at all instead of a reduced one.
        var (code, output, error) = Run("stage", "normalize", Write("anvil.json", """{"obstacles":[{"prefabName":"Anvil"}]}"""));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("was not normalized", error);

        (code, output, error) = Run("stage", "normalize", Write("text.json", "dominoes!"));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith($"chainfall: {Path.Combine(_dir, "text.json")}: line 1, column 1: ", error);
    }

    [Fact]
    public void TheCatalogueListsItsLevelsInPlayOrderAfterLoadingEveryStage()
    {
        var (code, output, error) = Run("catalogue");
        Assert.Equal("", error);
        Assert.Equal(0, code);
        // Thirty rows, numbered from 0, with names that repeat every four levels: row 29 is 4 * 7
        // + 1, so it has the same name as row 1, Dusk.
        Assert.Equal("0\t3\tMeadow\n1\t3\tDusk\n2\t3\tGlacier\n3\t3\tNight\n4\t3\tMeadow\n5\t3\tDusk\n6\t3\tGlacier\n7\t3\tNight\n8\t3\tMeadow\n9\t3\tDusk\n10\t3\tGlacier\n11\t3\tNight\n12\t3\tMeadow\n13\t3\tDusk\n14\t3\tGlacier\n15\t3\tNight\n16\t3\tMeadow\n17\t3\tDusk\n18\t3\tGlacier\n19\t3\tNight\n20\t3\tMeadow\n21\t3\tDusk\n22\t3\tGlacier\n23\t3\tNight\n24\t3\tMeadow\n25\t3\tDusk\n26\t3\tGlacier\n27\t3\tNight\n28\t3\tMeadow\n29\t3\tDusk\n", output.Replace("\r", ""));
    }

    [Fact]
    public void TheCatalogueReportsAStageThatDoesNotLoad()
    {
        // Works on a copy, so that gate-01.json can be overwritten without touching the shipped
        // stages other tests read.
        var content = ShippedContent.CopyTo(Path.Combine(_dir, "content"));
        File.WriteAllText(Path.Combine(content, "stages", "gate-01.json"), """{"obstacles":[{"prefabName":"Ramp"}]}""");

        var (code, output, error) = Run("catalogue", "--content", content);

        Assert.Equal(2, code);
        // Level 2 keeps its row although its stage lost an obstacle; the failure shows in the exit
        // code and the message.
        Assert.Contains("2\t3\tGlacier", output);
        // The file asks for Ramp, but the level's _Glacier postfix is added before the lookup, so
        // the message names Ramp_Glacier. Levels count from 0 and their files from 1, which makes
        // level 2 level-03.json.
        Assert.Contains("chainfall: stages/gate-01.json: obstacles[0] names the template 'Ramp_Glacier', which is not registered; the obstacle is left out (level 2, levels/level-03.json)", error);
    }
}
