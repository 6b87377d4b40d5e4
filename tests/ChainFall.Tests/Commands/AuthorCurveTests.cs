/*
 * Runs the author curve command as a user would, with text arguments, and checks its exit code,
 * its two output streams and the stage file it leaves. Successful runs are read back through
 * StageJson and measured: spacing, facing, colours and count. Refused runs must exit with 2, print
 * nothing to the normal output, explain themselves on the error stream and write no stage. Each
 * test works in a temporary folder of its own, which Dispose removes.
 */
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

    /// <summary>
    /// Trimmed so that a line break at the end of the file does not become part of the --points
    /// argument.
    /// </summary>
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
        // Carriage returns are dropped so that the comparison holds whatever line ending the
        // platform writes.
        Assert.Equal($"{stage}: {dominoes} dominoes, 0 crystals, 0 obstacles, 1 try, table TableMain\n", output.Replace("\r", ""));
        var cells = StageJson.Parse(File.ReadAllText(stage)).cells;
        var gaps = cells.Zip(cells.Skip(1), (a, b) => Vector2.Distance(a.coords, b.coords)).ToArray();
        // These curves end well at 0.52: the step is kept, and the last domino stands at least half a step on.
        Assert.All(gaps[..^1], g => Assert.Equal(0.52f, g, 2));
        // The last gap takes up what the curve leaves over: at least 0.26, half of the 0.52 step,
        // and at most the step itself with a little room for rounding.
        Assert.InRange(gaps[^1], 0.26f, 0.53f);
        // Each domino faces its predecessor, so its yaw points along the gap (either way round).
        for (int i = 1; i < cells.Count; i++)
        {
            var back = cells[i - 1].coords - cells[i].coords;
            float yaw = MathF.Atan2(-back.X, -back.Y) * 180f / MathF.PI;
            // The remainder brings the difference into -180 to 180, so angles a full turn apart
            // count as equal: 359 against -1 differs by 360, which becomes 0.
            Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(cells[i].angle - yaw, 360f)), 1);
        }
        Assert.True(cells[0].color.R > cells[^1].color.R && cells[0].color.B < cells[^1].color.B, "the row shades from warm to cool");
        // The shading has to arrive at the --to colour on the last domino, not stop one step short
        // of it.
        Assert.Equal(new Color(0.25f, 0.35f, 0.9f, 1f).B, cells[^1].color.B, 3);

        // The written file must also pass the tool's own stage check, without a word on the error
        // stream.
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
        // The --to colour is given but has no effect in this mode: the whole row keeps the --from
        // colour.
        Assert.All(cells, c => Assert.Equal(new Color(0.2f, 0.8f, 0.3f, 1f), c.color));
    }

    [Fact]
    public void AStepThatEndsShortIsFittedToTheCurveAndSaidOrWithExactStepRefused()
    {
        var stage = Path.Combine(_dir, "short.json");
        // 3.6 long: 7.2 steps of 0.5, so the eighth domino would stand 0.1 from the seventh.
        var (code, output, error) = Run("author", "curve", "--points", "0,4 0,0.4", "--step", "0.5", "--out", stage);
        Assert.Equal(0, code);
        // 3.6 / 0.5 is 7.2, so the row is fitted to 7 steps of 3.6 / 7 = 0.5143. The seventh
        // domino stands on the end of the curve, which puts the first one a step in from its
        // start, at z of about 3.486.
        Assert.StartsWith($"{stage}: 7 dominoes", output);
        // The note goes to the error stream although the run succeeds, so the normal output holds
        // just the result.
        Assert.Equal("chainfall: note: the step is fitted to 0.5143 (asked 0.5) so the last domino stands a whole step from the one before it: the curve is 3.6 long\n", error);
        var cells = StageJson.Parse(File.ReadAllText(stage)).cells;
        Assert.Equal(new Vector2(0f, 0.4f), cells[^1].coords);
        Assert.All(cells.Zip(cells.Skip(1), (a, b) => Vector2.Distance(a.coords, b.coords)), g => Assert.Equal(0.5143f, g, 3));

        // Writes to a different path, because the first run has already left a file at stage and
        // the check for no file would fail there.
        var exact = Run("author", "curve", "--points", "0,4 0,0.4", "--step", "0.5", "--exact-step", "--out", stage + ".exact");
        Assert.Equal((2, ""), (exact.code, exact.output));
        Assert.Equal("chainfall: the last domino would stand only 0.1 from the one before it: the curve is 3.6 long, 7.2 steps of 0.5; without --exact-step the step is fitted to the curve\n", exact.error);
        Assert.False(File.Exists(stage + ".exact"));
    }

    /// <summary>
    /// The huge coordinates check that points are tested against the table before dominoes are
    /// laid: from -1e6 to 1e6 at 0.05 the row would need about 40 million of them.
    /// </summary>
    [Theory]
    [InlineData("0,4", "--points needs at least two points \"x,z x,z ...\", got 1")]
    [InlineData("0,4 x,2", "--points: 'x,2' is not a point x,z")]
    [InlineData("0,4 1,2,3", "--points: '1,2,3' is not a point x,z")]
    [InlineData("0,4 0,-4 --step 0", "--step must be at least 0.05, got 0")]
    [InlineData("0,4 0,-4 --from 2,0,0,1", "--from must be R,G,B,A with each part 0 to 1, got '2,0,0,1'")]
    [InlineData("0,4 0,-4 --to red", "--to must be R,G,B,A with each part 0 to 1, got 'red'")]
    [InlineData("0,4 0,-4 --tries -1", "--tries must be 1 to 9, got -1")]
    [InlineData("0,4 0,-4 --tries 1000000000", "--tries must be 1 to 9, got 1000000000")]
    [InlineData("0,4 0,-14", "--points: point 2 (0, -14) is off the table; the table holds dominoes within x ±6.35 and z ±10.35")]
    [InlineData("0,0 1e30,1", "--points: point 2 (1E+30, 1) is off the table")]
    [InlineData("0,0 1e30,1 --no-equal-steps", "--points: point 2 (1E+30, 1) is off the table")]
    [InlineData("-1e6,0 1e6,0 --step 0.05", "--points: point 1 (-1E+06, 0) is off the table")]
    [InlineData("0,4 0,-4 --step 1e30", "the curve is 8 long: a --step of 1E+30 lays fewer than two dominoes")]
    [InlineData("ZIGZAG --step 0.05", "a --step of 0.05 lays up to")]
    [InlineData("0,4 0,-4 --table TableMain_Dusk", "--table: 'TableMain_Dusk' is not a table (the tables are TableMain;")]
    [InlineData("0,4 0,-4 --step 0.1", "dominoes overlap another domino when the stage is set up")]
    [InlineData("1,1 1,1 --no-equal-steps", "the curve has no length: no domino to write")]
    public void BadArgumentsAreRefusedWithAMessageAndExitTwoAndNothingIsWritten(string args, string message)
    {
        var stage = Path.Combine(_dir, "out.json");
        var parts = args.Split(' ');
        // What comes before the first part starting with two dashes is the point list, and the
        // rest are options. A negative coordinate such as -1e6,0 has one dash and stays a point;
        // -1 means there are no options.
        int firstOption = Array.FindIndex(parts, p => p.StartsWith("--", StringComparison.Ordinal));
        // Corner to corner of the table sixty times over: about 1400 long.
        var zigzag = string.Join(' ', Enumerable.Repeat("-6,10 6,-10", 30));
        // The points are joined again because the command takes them as one argument: "0,4 0,-4
        // --step 0" becomes the points "0,4 0,-4" and the two arguments --step and 0.
        var points = string.Join(' ', firstOption < 0 ? parts : parts[..firstOption]).Replace("ZIGZAG", zigzag);
        string[] rest = firstOption < 0 ? [] : parts[firstOption..];

        var (code, output, error) = Run(["author", "curve", "--points", points, .. rest, "--out", stage]);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Some rows give only a part of the message, so it is searched for within the error and
        // not compared whole.
        Assert.Contains(message, error);
        Assert.StartsWith("chainfall: ", error);
        Assert.False(File.Exists(stage));
    }

    /// <summary>
    /// Gives one case for each kind in OddFiles.Makeable; the same text names what to make and what
    /// the error message must call it.
    /// </summary>
    public static TheoryData<string> OddOutputs() => new(OddFiles.Makeable);

    [Theory]
    [MemberData(nameof(OddOutputs))]
    public void AnOutputThatIsNotARegularFileIsRefusedLeftAsItIsAndNoSuccessIsPrinted(string kind)
    {
        var stage = Path.Combine(_dir, "out.json");
        OddFiles.Make(kind, stage);

        var (code, output, error) = Run("author", "curve", "--points", "0,4 0,-4", "--out", stage);

        Assert.Equal((2, ""), (code, output));
        Assert.Equal($"chainfall: {stage}: the stage was not written: '{stage}' is {kind}, not a regular file: it is left as it is\n", error);
        // The kind is looked up again after the run, because a writer that replaced the odd file
        // with a regular one would change it.
        Assert.Equal(kind, OddFiles.KindOf(stage));
    }

    [Fact]
    public void AnOutputThatIsALinkIsWrittenThroughAndAMissingFolderIsRefused()
    {
        var target = Path.Combine(_dir, "kept-elsewhere.json");
        // The old content makes it visible whether the new stage reached the target.
        File.WriteAllText(target, "old");
        var link = Path.Combine(_dir, "out.json");
        File.CreateSymbolicLink(link, target);

        var (code, output, _) = Run("author", "curve", "--points", "0,4 0,-4", "--out", link);
        Assert.Equal(0, code);
        Assert.StartsWith($"{link}: 16 dominoes", output);
        // The link must still be a link and its target must hold the new stage; putting a new file
        // in place of the link would fail both checks.
        Assert.Equal("a link", OddFiles.KindOf(link));
        Assert.Equal(16, StageJson.Parse(File.ReadAllText(target)).cells.Count);

        var typo = Path.Combine(_dir, "no-such-folder", "out.json");
        var refused = Run("author", "curve", "--points", "0,4 0,-4", "--out", typo);
        Assert.Equal((2, ""), (refused.code, refused.output));
        Assert.Equal($"chainfall: {typo}: the stage was not written: the folder '{Path.GetDirectoryName(typo)}' does not exist\n", refused.error);
        // A mistyped folder must not be created on the way to the refusal.
        Assert.False(Directory.Exists(Path.GetDirectoryName(typo)));
    }
}
