/*
 * Runs the author grid command and judges it by exit code, printed text and the stage file it
 * leaves behind. The successful cases parse that file with StageJson and compare it with values
 * worked out from the arguments or read from the picture; stages made from a picture then go
 * through stage check as well. The refused cases expect exit code 2 and, where an output is named,
 * a file that is untouched or never made.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Cli;

/// <summary><c>chainfall author grid</c> on the source pictures, and on what it must refuse.</summary>
public sealed class AuthorGridTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no two cases share
    /// this folder or find each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chainfall-author-grid-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal static string Source(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", "source", .. parts]);

    private static (int code, string output, string error) Run(params string[] args) => StageToolTests.Run(args);

    [Fact]
    public void APathPictureBecomesAChainCentredOnTheTableThatTheGameLoads()
    {
        var stage = Path.Combine(_dir, "hook.json");

        var (code, output, error) = Run("author", "grid", "--picture", Source("pictures", "hook.png"), "--width", "8", "--height", "12",
            "--spacing-x", "0.55", "--spacing-y", "0.55", "--angle", "90", "--path", "--tries", "2", "--out", stage);

        Assert.Equal("", error);
        Assert.Equal(0, code);
        // Carriage returns are dropped so that the same text matches where lines end in CR LF.
        Assert.Equal($"{stage}: 19 dominoes, 0 crystals, 0 obstacles, 2 tries, table TableMain\n", output.Replace("\r", ""));
        var file = StageJson.Parse(File.ReadAllText(stage));
        Assert.Equal(2, file.tryCount);
        Assert.Equal("TableMain", file.tablePrefab);
        // 8 columns 0.55 apart centred: x from -1.925 to 1.925; the picture's bottom row is the far one.
        Assert.Equal(-1.925f, file.cells.Min(c => c.coords.X), 4);
        Assert.Equal(1.925f, file.cells.Max(c => c.coords.X), 4);
        // Twelve rows have 11 gaps between them, so the first stands at −5.5 × 0.55 = −3.025.
        Assert.Equal(-3.025f, file.cells.Min(c => c.coords.Y), 4);
        // Coordinates are compared within 0.001 to absorb float rounding, far less than the 0.55
        // between neighbours. Single throws unless exactly one domino stands there, so each lookup
        // also proves that the place is filled once.
        GameGrid.SerializedCell At(float x, float z) => file.cells.Single(c => MathF.Abs(c.coords.X - x) < 1e-3f && MathF.Abs(c.coords.Y - z) < 1e-3f);
        // The start keeps --angle; the bottom row faces back along x; up the right edge each faces the one below;
        // (7,1) is reached diagonally from (6,0), before (7,0) is.
        Assert.Equal(90f, At(-1.925f, -3.025f).angle, 2);
        Assert.Equal(90f, At(0.275f, -3.025f).angle, 2);
        Assert.Equal(45f, At(1.925f, -2.475f).angle, 2);
        Assert.Equal(0f, At(1.925f, 3.025f).angle, 2);
        Assert.All(file.cells, c => Assert.Equal(Color.FromBytes(60, 170, 110), c.color));

        var check = Run("stage", "check", stage);
        Assert.Equal("", check.error);
        Assert.Equal(0, check.code);
    }

    [Fact]
    public void AColourPictureGivesOneDominoPerOpaquePixelInItsColour()
    {
        var stage = Path.Combine(_dir, "diamond.json");
        // The test reads the picture itself, so the expected colours come from the PNG and not
        // from the command's output.
        var picture = Texture2D.LoadPng(Source("pictures", "diamond.png"));

        var (code, output, error) = Run("author", "grid", "--picture", Source("pictures", "diamond.png"), "--width", "9", "--height", "9",
            "--spacing-x", "0.6", "--spacing-y", "0.75", "--out", stage);

        Assert.Equal((0, ""), (code, error));
        Assert.StartsWith($"{stage}: 41 dominoes, 0 crystals", output);
        var file = StageJson.Parse(File.ReadAllText(stage));
        foreach (var cell in file.cells)
        {
            // Undoes the centring to find each domino's pixel: column 4 of 9 stands at 0, so x =
            // −2.4 gives −4 + 4 = 0 and y = 3 gives 4 + 4 = 8. Rounding comes before the cast,
            // which alone would cut 2.9999 down to 2.
            int i = (int)MathF.Round(cell.coords.X / 0.6f + 4f), j = (int)MathF.Round(cell.coords.Y / 0.75f + 4f);
            Assert.Equal(picture.GetPixel(i, j), cell.color);
            Assert.Equal(0f, cell.angle);
        }
        Assert.Equal(0, Run("stage", "check", stage).code);
    }

    [Fact]
    public void AFieldInOneColourNeedsNoPicture()
    {
        var stage = Path.Combine(_dir, "rows.json");
        var (code, output, _) = Run("author", "grid", "--width", "5", "--height", "3", "--spacing-x", "0.7", "--spacing-y", "0.8",
            "--angle", "180", "--color", "0.2,0.5,0.9,1", "--table", "TableMain_Dusk", "--out", stage);
        Assert.Equal(0, code);
        // 5 × 3 gives the 15 dominoes; --tries is left out, so the 3 is its default.
        Assert.StartsWith($"{stage}: 15 dominoes, 0 crystals, 0 obstacles, 3 tries, table TableMain_Dusk", output);
        var file = StageJson.Parse(File.ReadAllText(stage));
        Assert.All(file.cells, c => Assert.Equal((new Color(0.2f, 0.5f, 0.9f, 1f), 180f), (c.color, c.angle)));
    }

    /// <summary>
    /// PICTURE, MISSING, NOTPNG, EMPTY and EMPTY-name are placeholders that Fill replaces. In the
    /// last row, 30 columns at the default spacing of 1 run from −14.5 to 14.5; only the 12 from
    /// −5.5 to 5.5 lie within 6.35, so 18 columns × 3 rows = 54 dominoes are off the table.
    /// </summary>
    [Theory]
    [InlineData("--width 0 --height 3 --color 1,0,0,1", "--width must be at least 1, got 0")]
    [InlineData("--width 3 --height -2 --color 1,0,0,1", "--height must be at least 1, got -2")]
    [InlineData("--width 3 --height 3 --spacing-x 0 --color 1,0,0,1", "--spacing-x must be a number above 0, got 0")]
    [InlineData("--width 3 --height 3 --spacing-y -1 --color 1,0,0,1", "--spacing-y must be a number above 0, got -1")]
    [InlineData("--width 3 --height 3 --color 1,0,0", "--color must be R,G,B,A with each part 0 to 1, got '1,0,0'")]
    [InlineData("--width 3 --height 3 --color 1,0,0,0.2", "--color is less than half opaque: no domino to write")]
    [InlineData("--width 3 --height 3", "give --picture FILE.png, or --color R,G,B,A")]
    [InlineData("--width 3 --height 3 --picture PICTURE --color 1,0,0,1", "--color colours the dominoes only without --picture")]
    [InlineData("--width 3 --height 3 --picture MISSING", "--picture: picture 'MISSING' does not exist")]
    [InlineData("--width 3 --height 3 --picture NOTPNG", "--picture: picture 'NOTPNG': not a PNG file")]
    [InlineData("--width 3 --height 3 --picture EMPTY", "EMPTY-name: no pixel is at least half opaque")]
    [InlineData("--width 3 --height 3 --tries 0 --color 1,0,0,1", "--tries must be at least 1, got 0")]
    [InlineData("--width 3 --height 3 --table Anvil --color 1,0,0,1", "--table: no table template named 'Anvil' (the tables are TableMain, TableMain_Dusk, TableMain_Glacier, TableMain_Night)")]
    [InlineData("--width 30 --height 3 --color 1,0,0,1", "54 of 90 dominoes would stand off the table (the first at (-14.5, -1)); the table holds dominoes within x ±6.35 and z ±10.35")]
    public void BadArgumentsAreRefusedWithAMessageAndExitTwoAndNothingIsWritten(string args, string message)
    {
        var stage = Path.Combine(_dir, "out.json");
        // The output exists beforehand, so the last assertion catches a refusal that overwrites,
        // empties or deletes it.
        File.WriteAllText(stage, "kept");
        var notPng = Path.Combine(_dir, "not.png");
        File.WriteAllText(notPng, "{}");
        var empty = Path.Combine(_dir, "empty.png");
        File.WriteAllBytes(empty, TestPictures.Blank(2, rowsWithData: 2));
        // EMPTY-name has to be replaced before EMPTY, or the shorter word would match inside it
        // and leave a path ending in -name. Matching is case-sensitive, so the --picture option
        // itself is left alone.
        string Fill(string s) => s.Replace("PICTURE", Source("pictures", "hook.png")).Replace("MISSING", Path.Combine(_dir, "missing.png"))
            .Replace("NOTPNG", notPng).Replace("EMPTY-name", "empty").Replace("EMPTY", empty);

        var (code, output, error) = Run(["author", "grid", .. Fill(args).Split(' '), "--out", stage]);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains($"chainfall: {Fill(message)}", error);
        Assert.Equal("kept", File.ReadAllText(stage));
    }

    [Fact]
    public void AMissingOutputOrAnUnreadableNumberIsAParseError()
    {
        // Everything but --out is valid here, so the missing option alone causes the exit code.
        Assert.Equal(2, Run("author", "grid", "--width", "3", "--height", "3", "--color", "1,0,0,1").code);
        var (code, _, error) = Run("author", "grid", "--width", "three", "--height", "3", "--color", "1,0,0,1", "--out", Path.Combine(_dir, "x.json"));
        Assert.Equal(2, code);
        Assert.Contains("three", error);
        Assert.False(File.Exists(Path.Combine(_dir, "x.json")));
    }
}
