/*
 * Checks that StageLayout.Check finds misplaced dominoes and bombs from the geometry of a stage
 * that is set up but not played. Small helpers write the JSON for a domino or an obstacle, Check
 * loads it into a fresh StageFixture and returns the problems, and the table of layouts pairs each
 * arrangement with its expected message. Several dominoes with the same kind of mistake are
 * gathered into one message.
 */
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

// The table's top reaches x ±7 and z ±11, its rims 0.35 inward; a domino is 0.5 wide and 0.18 thick,
// its width along x at angle 0. A bomb's trigger has a radius of 0.6.
public class StageLayoutTests
{
    /// <summary>
    /// The grid is loaded with play off and Reset before the check. The same source name goes to
    /// both calls, and it opens each expected message.
    /// </summary>
    private static List<string> Check(string cells, string obstacles = "")
    {
        var f = new StageFixture();
        var grid = f.Stage.LoadStage($$"""{"cells":[{{cells}}],"obstacles":[{{obstacles}}],"tryCount":1}""", source: "s.json", play: false);
        grid.Reset();
        return StageLayout.Check(grid, "s.json");
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point in every culture; a decimal comma would break
    /// the JSON.
    /// </summary>
    private static string Domino(float x, float y, float angle = 0) =>
        FormattableString.Invariant($$"""{"coords":{"x":{{x}},"y":{{y}}},"angle":{{angle}}}""");

    /// <summary>
    /// The turn is in degrees about the y axis. A quaternion holds the sine and cosine of half the
    /// angle, hence 360 and not 180: a turn of 90 gives y = w = sin 45° ≈ 0.707.
    /// </summary>
    private static string Obstacle(string name, float x, float z, float turn = 0) =>
        FormattableString.Invariant($$"""{"position":{"x":{{x}},"y":0,"z":{{z}}},"rotation":{"y":{{MathF.Sin(turn * MathF.PI / 360f)}},"w":{{MathF.Cos(turn * MathF.PI / 360f)}}},"prefabName":"{{name}}"}""");

    /// <summary>
    /// Each row holds dominoes, obstacles and the expected message, or null for a layout without
    /// problems. Many rows sit close to a limit. At x = 6.9 a domino's edge reaches 7.15, past the
    /// table's 7, and it is reported as off the table without a second message about the rim. Near
    /// a bomb, a domino at 0.55 has its near face at 0.46, inside the 0.6 reach, while one at 0.7
    /// has it at 0.61, just outside.
    /// </summary>
    public static TheoryData<string, string, string?> Layouts => new()
    {
        // A row at the pitch designers use, a row touching face to face, and dominoes turned near a rim.
        { Domino(0, 0) + "," + Domino(0, 0.52f) + "," + Domino(0, 1.04f), "", null },
        { Domino(0, 0) + "," + Domino(0, 0.18f), "", null },
        { Domino(6.3f, 0) + "," + Domino(6.5f, 3, 90) + "," + Domino(0, 10.5f, 0), "", null },
        // 0.08 apart: they share 0.1 of their thickness.
        { Domino(0, 0) + "," + Domino(0, 0.08f), "", "s.json: 2 dominoes overlap another domino when the stage is set up: cells[0] at (0, 0) overlaps cells[1], cells[1] at (0, 0.08) overlaps cells[0]" },
        // Crossed at one spot, the second turned a quarter.
        { Domino(2, 2) + "," + Domino(2.1f, 2.05f, 90) + "," + Domino(-3, 0), "", "s.json: 2 dominoes overlap another domino when the stage is set up: cells[0] at (2, 2) overlaps cells[1], cells[1] at (2.1, 2.05) overlaps cells[0]" },
        { Domino(40, 0) + "," + Domino(0, 0), "", "s.json: cells[0] at (40, 0) stands off the table; the table reaches from x -7 to 7 and z -11 to 11" },
        { Domino(1e30f, 0) + "," + Domino(0, -11.5f) + "," + Domino(6.9f, 0), "", "s.json: 3 dominoes stand off the table (the table reaches from x -7 to 7 and z -11 to 11): cells[0] at (1E+30, 0), cells[1] at (0, -11.5), cells[2] at (6.9, 0)" },
        // Its edge at 6.75 is in the rim, which starts at 6.65.
        { Domino(6.5f, 0), "", "s.json: 1 domino stands inside an obstacle or the table when the stage is set up: cells[0] at (6.5, 0) inside the table" },
        { Domino(0, 0) + "," + Domino(2, 2), Obstacle("Wall", 2, 2.2f) + "," + Obstacle("Pillar", -3, 0), "s.json: 1 domino stands inside an obstacle or the table when the stage is set up: cells[1] at (2, 2) inside obstacles[0] ('Wall')" },
        { Domino(0, 0) + "," + Domino(2, 2.35f), Obstacle("Wall", 2, 2), null },
        // A wall turned a quarter runs along z from 0.5 to 3.5 and is 0.35 thick around x = 2.
        { Domino(1.6f, 3) + "," + Domino(2.1f, 1, 90) + "," + Domino(1.5f, 3.8f, 45), Obstacle("Wall", 2, 2, 90), "s.json: 2 dominoes stand inside an obstacle or the table when the stage is set up: cells[0] at (1.6, 3) inside obstacles[0] ('Wall'), cells[1] at (2.1, 1) inside obstacles[0] ('Wall')" },
        { Domino(1.5f, 3, 90) + "," + Domino(2.5f, 2, 90), Obstacle("Wall", 2, 2, 90), null },
        { Domino(0, 0) + "," + Domino(3, 0.55f), Obstacle("Bomb", 3, 0), "s.json: the bomb at (3, 0) goes off by itself when the stage is set up; cells[1] at (3, 0.55) stands inside its reach" },
        { Domino(3, 0.7f), Obstacle("Bomb", 3, 0), null },
        { Domino(3, 0.5f) + "," + Domino(-3, 0.5f), Obstacle("Bomb", 3, 0) + "," + Obstacle("Bomb", -3, 0), "s.json: 2 bombs go off by themselves when the stage is set up, each with a domino inside its reach: obstacles[0] at (3, 0) (reached by cells[0] at (3, 0.5)), obstacles[1] at (-3, 0) (reached by cells[1] at (-3, 0.5))" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void PlacementMistakesAreFoundFromGeometry(string cells, string obstacles, string? expected)
    {
        var problems = Check(cells, obstacles);
        // Single also fails on a second message, so a row must not mix kinds of mistake.
        if (expected is null) Assert.Empty(problems);
        else Assert.Equal(expected, Assert.Single(problems));
    }

    [Fact]
    public void AHeapOfDominoesOnOneSpotIsOneMessageNamingTheFirstFew()
    {
        // Each domino names one partner although it overlaps 299: the first names cells[1], the
        // others cells[0]. Five are listed, which leaves 300 - 5 = 295 for the tail.
        var cells = string.Join(",", Enumerable.Repeat(Domino(1, 1), 300));
        Assert.Equal("s.json: 300 dominoes overlap another domino when the stage is set up: cells[0] at (1, 1) overlaps cells[1], " +
            "cells[1] at (1, 1) overlaps cells[0], cells[2] at (1, 1) overlaps cells[0], cells[3] at (1, 1) overlaps cells[0], " +
            "cells[4] at (1, 1) overlaps cells[0] and 295 more", Assert.Single(Check(cells)));
    }
}
