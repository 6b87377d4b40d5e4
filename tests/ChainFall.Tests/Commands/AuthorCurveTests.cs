using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;
using ChainFall.Testing;

namespace ChainFall.Tests.Commands;

/// <summary><c>chainfall author curve</c> on the source curves, and on what it must refuse.</summary>
public sealed class AuthorCurveTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("chainfall-author-curve-");

    public void Dispose() => TempFolder.Remove(_dir);

    private static (int code, string output, string error) Run(params string[] args) => StageToolTests.Run(args);

    private static string Points(string name) => File.ReadAllText(AuthorGridTests.Source("curves", name + ".points")).Trim();

    [Theory]
    [InlineData("s-bend", 31)]
    [InlineData("hook", 33)]
    public void ASourceCurveBecomesAnEvenlySpacedShadedRowThatTheGameLoads(string name, int dominoes)
    {
        var stage = Path.Combine(_dir, name + ".json");

        var (code, output, error) = Run("author", "curve", "--points", Points(name), "--step", "0.52",
            "--from", "0.95,0.45,0.2,1", "--to", "0.25,0.35,0.9,1", "--tries", "1", "--out", stage);

        Assert.Equal("", error);
        Assert.Equal(0, code);
        Assert.Equal($"{stage}: {dominoes} dominoes, 0 crystals, 0 obstacles, 1 try, table TableMain\n", output.Replace("\r", ""));
        var cells = StageJson.Parse(File.ReadAllText(stage)).cells;
        var gaps = cells.Zip(cells.Skip(1), (a, b) => Vector2.Distance(a.coords, b.coords)).ToArray();
        Assert.All(gaps[..^1], g => Assert.Equal(0.52f, g, 2));
        // Each domino faces its predecessor, so its yaw points along the gap (either way round).
        for (int i = 1; i < cells.Count; i++)
        {
            var back = cells[i - 1].coords - cells[i].coords;
            float yaw = MathF.Atan2(-back.X, -back.Y) * 180f / MathF.PI;
            Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(cells[i].angle - yaw, 360f)), 1);
        }
        Assert.True(cells[0].color.R > cells[^1].color.R && cells[0].color.B < cells[^1].color.B, "the row shades from warm to cool");
        Assert.Equal(new Color(0.25f, 0.35f, 0.9f, 1f).B, cells[^1].color.B, 3);

        var check = Run("stage", "check", stage);
        Assert.Equal(("", 0), (check.error, check.code));
    }

    [Fact]
    public void WithoutEqualStepsTheRowStartsAtTheFirstPointInOneColour()
    {
        var stage = Path.Combine(_dir, "sampled.json");
        var (code, _, _) = Run("author", "curve", "--points", "0,4 0,-4", "--step", "0.5", "--no-equal-steps",
            "--from", "0.2,0.8,0.3,1", "--to", "1,0,0,1", "--out", stage);
        Assert.Equal(0, code);
        var cells = StageJson.Parse(File.ReadAllText(stage)).cells;
        Assert.Equal(16, cells.Count);
        Assert.Equal(new Vector2(0f, 4f), cells[0].coords);
        Assert.All(cells, c => Assert.Equal(new Color(0.2f, 0.8f, 0.3f, 1f), c.color));
    }

    [Fact]
    public void ACurveWhoseLastStepIsShortIsWrittenWithAWarning()
    {
        var stage = Path.Combine(_dir, "short.json");
        var (code, output, error) = Run("author", "curve", "--points", "0,4 0,0.4", "--step", "0.5", "--out", stage);
        Assert.Equal(0, code);
        Assert.StartsWith($"{stage}: 8 dominoes", output);
        Assert.Contains("chainfall: warning: the last domino stands only 0.1 from the one before it", error);
    }

    [Theory]
    [InlineData("0,4", "--points needs at least two points \"x,z x,z ...\", got 1")]
    [InlineData("0,4 x,2", "--points: 'x,2' is not a point x,z")]
    [InlineData("0,4 1,2,3", "--points: '1,2,3' is not a point x,z")]
    [InlineData("0,4 0,-4 --step 0", "--step must be at least 0.05, got 0")]
    [InlineData("0,4 0,-4 --from 2,0,0,1", "--from must be R,G,B,A with each part 0 to 1, got '2,0,0,1'")]
    [InlineData("0,4 0,-4 --to red", "--to must be R,G,B,A with each part 0 to 1, got 'red'")]
    [InlineData("0,4 0,-4 --tries -1", "--tries must be at least 1, got -1")]
    [InlineData("0,4 0,-14", "8 of 36 dominoes would stand off the table (the first at (0, -10.5))")]
    [InlineData("1,1 1,1 --no-equal-steps", "the curve has no length: no domino to write")]
    public void BadArgumentsAreRefusedWithAMessageAndExitTwoAndNothingIsWritten(string args, string message)
    {
        var stage = Path.Combine(_dir, "out.json");
        var parts = args.Split(' ');
        int firstOption = Array.FindIndex(parts, p => p.StartsWith("--", StringComparison.Ordinal));
        var points = string.Join(' ', firstOption < 0 ? parts : parts[..firstOption]);
        string[] rest = firstOption < 0 ? [] : parts[firstOption..];

        var (code, output, error) = Run(["author", "curve", "--points", points, .. rest, "--out", stage]);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
        Assert.StartsWith("chainfall: ", error);
        Assert.False(File.Exists(stage));
    }
}
