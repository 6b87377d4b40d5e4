/*
 * Pins down the stage file format through StageJson, which turns text into a
 * GameGrid.SerializedGrid with Parse and back into text with Write. The first two tests cover what
 * is accepted: omitted and unknown keys, then a write, read and second write that must lose
 * nothing. The rest feed Parse text it must refuse and check the StageFileException message, since
 * that is what tells a designer where the file is wrong. Parse's second argument is the name put
 * at the front of that message. The tests keep no state between them.
 */
using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

public class StageFileTests
{
    [Fact]
    public void MissingKeysReadAsDefaultsAndUnknownKeysAreIgnored()
    {
        // Only x of the cell's coords is given, so y must fill in as 0 inside a vector that is
        // partly present. The unknown keys stand at two depths, and 'extra' nests an object and an
        // array, so the reader has to skip a whole value and not just one token.
        var grid = StageJson.Parse("""{"cells":[{"coords":{"x":1.5},"extra":{"deep":[1,2]}}],"future":true,"crystals":[{}]}""");

        Assert.Empty(grid.obstacles);
        Assert.Equal(0, grid.tryCount);
        Assert.Equal("", grid.tablePrefab);
        var cell = Assert.Single(grid.cells);
        Assert.Equal(new Vector2(1.5f, 0f), cell.coords);
        Assert.Equal(new Color(0, 0, 0, 0), cell.color);
        Assert.False(cell.colorAfterFall);
        Assert.Equal(Vector3.Zero, Assert.Single(grid.crystals).position);
    }

    [Fact]
    public void WritingIsCompactInFieldOrderAndEveryFloatReadsBackTheSame()
    {
        // Values that a rounded print would damage: 1/3 has no finite decimal form, float.Epsilon
        // is the smallest positive float and 3.4028235e38 the largest.
        var floats = new[] { 0.1f, 1f / 3f, 0.8f, -123.456f, float.Epsilon, 3.4028235e38f, 1e-7f };
        var grid = new GameGrid.SerializedGrid { tryCount = 3, tablePrefab = "TableMain" };
        foreach (var f in floats)
            grid.cells.Add(new GameGrid.SerializedCell { coords = new Vector2(f, -f), color = new Color(f, f, f, f), angle = f });
        // Scale is left unset so that the text checked below shows a default written out as zeros,
        // not skipped.
        grid.obstacles.Add(new GameGrid.SerializedObstacle { position = new Vector3(1, 2, 3), rotation = Quaternion.Identity, prefabName = "Bomb" });

        var json = StageJson.Write(grid);

        Assert.DoesNotContain(" ", json);
        Assert.DoesNotContain("\n", json);
        Assert.StartsWith("""{"cells":[{"coords":{"x":0.1,"y":-0.1},"color":{"r":0.1,"g":0.1,"b":0.1,"a":0.1},"emission":{"r":0,"g":0,"b":0,"a":0},"angle":0.1,"colorAfterFall":false}""", json);
        Assert.Contains(""","obstacles":[{"position":{"x":1,"y":2,"z":3},"scale":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":0,"z":0,"w":1},"color":""", json);
        Assert.EndsWith(""","tryCount":3,"tablePrefab":"TableMain"}""", json);
        var back = StageJson.Parse(json);
        for (int i = 0; i < floats.Length; i++)
        {
            Assert.Equal(floats[i], back.cells[i].coords.X);
            Assert.Equal(-floats[i], back.cells[i].coords.Y);
            Assert.Equal(floats[i], back.cells[i].color.A);
        }
        // Covers the fields not compared one by one, such as the angle and the obstacle: anything
        // lost on reading would change the second text.
        Assert.Equal(json, StageJson.Write(back));
    }

    [Theory]
    [InlineData("{\"cells\":[{\"coords\":{\"x\":1,}}]}", "line 1")]
    [InlineData("{\"cells\":[\n{\"coords\":{\"x\":\"one\"}}]}", "line 2")]
    [InlineData("", "stages/broken.json: the file is empty, not a stage")]
    [InlineData(" \n\t", "stages/broken.json: the file is empty, not a stage")]
    [InlineData("{\"tryCount\":2.5}", "tryCount")]
    [InlineData("[]", "line 1")]
    public void TextThatIsNotAStageFileFailsNamingTheFileAndPosition(string json, string expected)
    {
        var e = Assert.Throws<StageFileException>(() => StageJson.Parse(json, "stages/broken.json"));
        Assert.StartsWith("stages/broken.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    // The reader names .NET types; a designer reads what the file should have held there.
    [Theory]
    [InlineData("""{"cells":"row"}""", "line 1, column 15: expected a list of dominoes ([{...}, ...]) (at $.cells)")]
    [InlineData("""{"obstacles":{}}""", "line 1, column 15: expected a list of obstacles ([{...}, ...]) (at $.obstacles)")]
    [InlineData("""{"crystals":1}""", "line 1, column 14: expected a list of crystals ([{...}, ...]) (at $.crystals)")]
    [InlineData("""{"cells":[5]}""", "line 1, column 12: expected a domino: an object of coords, color, emission, angle and colorAfterFall (at $.cells[0])")]
    [InlineData("""{"tryCount":"3"}""", "line 1, column 16: expected a whole number from -2147483648 to 2147483647 (at $.tryCount)")]
    [InlineData("""{"tryCount":99999999999}""", "line 1, column 24: expected a whole number from -2147483648 to 2147483647 (at $.tryCount)")]
    [InlineData("""{"cells":[{"angle":"x"}]}""", "line 1, column 23: expected a number (at $.cells[0].angle)")]
    [InlineData("""{"cells":[{"colorAfterFall":1}]}""", "line 1, column 30: expected true or false (at $.cells[0].colorAfterFall)")]
    [InlineData("""{"tablePrefab":3}""", "line 1, column 17: expected a text in double quotes (at $.tablePrefab)")]
    [InlineData("[1]", "line 1, column 2: expected a stage: an object of cells, obstacles, crystals, tryCount and tablePrefab")]
    public void WhatAValueShouldBeIsSaidInTheStageFilesOwnWords(string json, string expected)
    {
        var e = Assert.Throws<StageFileException>(() => StageJson.Parse(json, "s.json"));
        // The column is the one just past the token the reader stopped at. In the first row the
        // brace, key and colon take columns 1 to 9 and "row" takes 10 to 14, which gives 15. For
        // the obstacles only the opening brace at 14 has been read, which gives 15 again. Equal
        // pins the whole sentence, including the absence of a path when the root itself is wrong.
        Assert.Equal("s.json: " + expected, e.Message);
    }

    /// <summary>
    /// These are well-formed JSON numbers of the right kind, refused for their size: 1e39 and
    /// -1e300 lie beyond the float limit of about 3.4e38, and -1 fits an int but cannot count
    /// tries.
    /// </summary>
    [Theory]
    [InlineData("{\"cells\":[{\"coords\":{\"x\":1e39}}]}", "cells[0]")]
    [InlineData("{\"obstacles\":[{\"prefabName\":\"Bomb\",\"position\":{\"y\":-1e300}}]}", "obstacles[0] ('Bomb')")]
    [InlineData("{\"tryCount\":-1}", "tryCount")]
    public void NumbersNoStageCanHoldAreRefused(string json, string expected)
    {
        var e = Assert.Throws<StageFileException>(() => StageJson.Parse(json, "s.json"));
        Assert.Contains(expected, e.Message);
    }

    // A null is refused wherever it stands, naming the file and the key; leaving the key out is how a
    // file asks for a default.
    [Theory]
    [InlineData("""{"cells":null}""", "'cells' is null")]
    [InlineData("""{"obstacles":null}""", "'obstacles' is null")]
    [InlineData("""{"crystals":null}""", "'crystals' is null")]
    [InlineData("""{"tablePrefab":null}""", "'tablePrefab' is null")]
    [InlineData("""{"cells":[{},null]}""", "cells[1] is null, not a domino")]
    [InlineData("""{"obstacles":[null]}""", "obstacles[0] is null, not an obstacle")]
    [InlineData("""{"crystals":[{},{},null]}""", "crystals[2] is null, not a crystal")]
    [InlineData("""{"obstacles":[{"prefabName":null}]}""", "'obstacles[0].prefabName' is null")]
    [InlineData("""{"cells":[{"coords":null}]}""", "$.cells[0].coords")]
    [InlineData("""{"cells":[{"coords":{"x":null}}]}""", "$.cells[0].coords")]
    [InlineData("""{"cells":[{"angle":null}]}""", "$.cells[0].angle")]
    [InlineData("""{"cells":[{"colorAfterFall":null}]}""", "$.cells[0].colorAfterFall")]
    [InlineData("""{"tryCount":null}""", "$.tryCount")]
    public void NullIsRefusedWhereverItStandsNamingTheKey(string json, string key)
    {
        var e = Assert.Throws<StageFileException>(() => StageJson.Parse(json, "stages/nulls.json"));
        Assert.StartsWith("stages/nulls.json: ", e.Message);
        // A null list, text or list entry is named in words, a null inside a value type by its $
        // path. For a null x the test asks for the path only as far as coords.
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void NamesInMessagesAreCutAndTheirControlCharactersEscaped()
    {
        var huge = new string('A', 1_000_000);
        // The 1e39 is there to make Parse fail with a message that quotes the prefab name, which
        // is cut at NameLimit and followed by its full length.
        var e = Assert.Throws<StageFileException>(() =>
            StageJson.Parse($$$"""{"obstacles":[{"prefabName":"{{{huge}}}","position":{"x":1e39}}]}""", "s.json"));
        Assert.Equal($"s.json: obstacles[0] ('{new string('A', MessageText.NameLimit)}…' (1000000 characters)) holds a number beyond the range of a float", e.Message);

        // One character of each kind: escape, line break, backslash and the right-to-left
        // override. Printed raw, they could recolour, split or reorder the line that shows the
        // name.
        Assert.Equal("'red\\u001b[31m\\n \\\\ \\u202e'", MessageText.Quote("red\u001b[31m\n \\ \u202e"));
        // A skipped key of any length can end up in the reader's path.
        e = Assert.Throws<StageFileException>(() => StageJson.Parse($$$"""{"cells":[{"{{{huge}}}":[1,}]}""", "s.json"));
        Assert.InRange(e.Message.Length, 1, 400);
        Assert.Contains("… (1000011 characters))", e.Message);   // the path $.cells[0]. and the key
    }
}
