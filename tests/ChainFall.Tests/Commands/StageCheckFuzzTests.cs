/*
 * Writes 400 generated stage files to a temporary folder, checks them in one stage check run, and
 * compares the verdict read back for each with the one its case expects.
 */
using ChainFall.Commands;
using ChainFall.Testing;

namespace ChainFall.Tests.Commands;

public sealed class StageCheckFuzzTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("chainfall-stage-fuzz-");

    public void Dispose() => TempFolder.Remove(_dir);

    // A fixed seed and a small count, every kind of damage among them; bench "stagefuzz" runs thousands.
    [Fact]
    public void MalformedStageFilesGetTheirVerdictWithAShortMessageAndNoCrash()
    {
        var cases = StageFuzz.Cases(seed: 1414, count: 400).ToList();
        var files = new List<string>();
        foreach (var c in cases)
        {
            var path = Path.Combine(_dir, c.Name);
            File.WriteAllBytes(path, c.Bytes);
            files.Add(path);
        }
        var output = new StringWriter();
        var error = new StringWriter();

        // With all files in a single run, exit code 2 says only that something failed; the verdict
        // of each file is recovered from the two streams.
        int code = ChainFallCommandLine.Run(["stage", "check", .. files], output, error);

        Assert.Equal(2, code);
        var verdicts = StageFuzz.Verdicts(files, output.ToString(), error.ToString());
        // files was filled in the order of cases, so index i pairs them. Cases that expect Any
        // have no fixed outcome and are not compared.
        var wrong = cases.Select((c, i) => (c, got: verdicts[files[i]]))
            .Where(x => x.c.Expected != StageVerdict.Any && x.c.Expected != x.got)
            .Select(x => $"{x.c.Name}: expected {x.c.Expected}, got {x.got}").ToList();
        Assert.Empty(wrong);
        // Every kind of case was met, and no message runs long (names and paths are cut).
        Assert.Equal(new[] { "damage", "huge", "layout", "truncation", "wrong type" }, cases.Select(c => c.Kind).Distinct().Order());
        var lines = error.ToString().Split('\n');
        // Cutting to 300 characters stays in range because only lines longer than 1200 get here.
        Assert.Empty(lines.Where(l => l.Length > 1200).Select(l => l[..300]));
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("   at ", StringComparison.Ordinal));
    }
}
