/*
 * Runs the prefs dump command in process against a preferences file in a temporary folder, and
 * checks its text, exit code and effect on the disk. Save fills the file through PreferenceStore,
 * while the tests of corrupt files write raw text; Run then captures both streams. The folder does
 * not exist at first, so a test that needs a file creates the folder, and the test of a missing
 * save relies on its absence.
 */
using ChainFall.Engine.Storage;
using ChainFall.Commands;
using ChainFall.Testing;

namespace ChainFall.Tests.Commands;

public sealed class PrefsDumpTests : IDisposable
{
    private readonly string _folder = TempFolder.Unmade();

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        // The folder may never have been made, as in
        // AMissingFileOrFolderPrintsNothingAndCreatesNothing, so Remove is also called on a path
        // that does not exist.
        TempFolder.Remove(_folder);
    }

    private (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ChainFallCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private void Save(Action<PreferenceStore> fill)
    {
        Directory.CreateDirectory(_folder);
        var store = PreferenceStore.Open(PrefsFile);
        fill(store);
        store.Save();
    }

    [Fact]
    public void PrintsOneTabSeparatedLinePerKeySortedByKey()
    {
        Save(s =>
        {
            s.SetInt("levelsPassed", 3);
            s.SetInt("collected", 240);
            s.SetFloat("ballSpeed", 12.5f);
            s.SetFloat("indicatorMinimum", 0.3f);
            s.SetFloat("negativeZero", -0f);
            s.SetFloat("broken", float.NaN);
            s.SetString("ballSpawnDelay", "True");
            s.SetString("Zed", "upper case sorts first");
            s.SetString("note", "tab\there\nand a \\ backslash");
        });

        var (code, output, error) = Run("prefs", "dump", "--data-dir", _folder);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        // Keys sort by character code, so Zed (Z is 90) comes before ballSpawnDelay (b is 98). In
        // the note row the tab, newline and backslash each come out as two characters, which keeps
        // one line per key and three columns per line. Minus zero keeps its sign.
        Assert.Equal(
            "Zed\tstring\tupper case sorts first\n" +
            "ballSpawnDelay\tstring\tTrue\n" +
            "ballSpeed\tfloat\t12.5\n" +
            "broken\tfloat\tNaN\n" +
            "collected\tint\t240\n" +
            "indicatorMinimum\tfloat\t0.3\n" +
            "levelsPassed\tint\t3\n" +
            "negativeZero\tfloat\t-0\n" +
            "note\tstring\ttab\\there\\nand a \\\\ backslash\n",
            output);
    }

    [Fact]
    public void FloatsArePrintedInAFormThatReadsBackToTheSameBits()
    {
        // Among these are the smallest subnormal, the largest finite float, fractions with no
        // exact binary form, and 2 to the power 24, above which floats skip odd whole numbers.
        float[] values = { 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, 16777216f, -1.5e-10f };
        Save(s => { for (int i = 0; i < values.Length; i++) s.SetFloat($"f{i}", values[i]); });
        var lines = Run("prefs", "dump", "--data-dir", _folder).output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Keys f0 to f5 sort in index order, so line i belongs to values[i]. With more than ten
        // values f10 would sort before f2 and break this.
        for (int i = 0; i < values.Length; i++)
        {
            var printed = float.Parse(lines[i].Split('\t')[2], System.Globalization.CultureInfo.InvariantCulture);
            // Comparing bits is stricter than comparing floats, where 0 and -0 count as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(printed));
        }
    }

    [Fact]
    public void AMissingFileOrFolderPrintsNothingAndCreatesNothing()
    {
        var (code, output, error) = Run("prefs", "dump", "--data-dir", _folder);
        Assert.Equal((0, "", ""), (code, output, error));
        Assert.False(Directory.Exists(_folder));
    }

    [Theory]
    [InlineData("{ \"format\": 1, \"values\": { \"collected\": { \"int\": 2")]
    [InlineData("not json")]
    public void ACorruptFileIsReportedWithExitCode2AndLeftExactlyAsItWas(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsFile, content);
        // Taken before the run, so that a rewrite with identical text would also be noticed.
        var before = File.GetLastWriteTimeUtc(PrefsFile);

        var (code, output, error) = Run("prefs", "dump", "--data-dir", _folder);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(PrefsFile, error);
        Assert.Contains("corrupt", error);
        // A lone prefs.json rules out a backup or temporary file left beside it.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        Assert.Equal(content, File.ReadAllText(PrefsFile));
        Assert.Equal(before, File.GetLastWriteTimeUtc(PrefsFile));
    }

    /// <summary>Nothing from the file reaches the terminal that could steer it: no control character but the line ends, no bidirectional override.</summary>
    private static void AssertTerminalSafe(string text) =>
        Assert.DoesNotContain(text, c => (char.IsControl(c) && c != '\n' && c != '\t') || c is '\u202e' or '\u2066' or '\u200f');

    [Fact]
    public void C1ControlsAndBidirectionalOverridesOfAValidSaveArePrintedEscaped()
    {
        Save(s =>
        {
            s.SetString("csi\u009b31m", "\u202egnp.exe");
            s.SetString("isolate", "a\u2066b\u2069c\u200f");
        });

        var (code, output, _) = Run("prefs", "dump", "--data-dir", _folder);

        Assert.Equal(0, code);
        Assert.Equal("csi\\u009b31m\tstring\t\\u202egnp.exe\nisolate\tstring\ta\\u2066b\\u2069c\\u200f\n", output);
    }

    /// <summary>
    /// The raw strings hold JSON escapes, so the file is plain ASCII and the control characters
    /// arise only when the JSON is parsed. The first case puts them in the key and the type name,
    /// the second in a string given where an int belongs.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 1, "values": {"\u001b[2J\u001b]0;owned\u0007": {"\u001b[31mint": 2}}}""")]
    [InlineData("""{"format": 1, "values": {"k": {"int": "\u009b6n\u202e"}}}""")]
    public void ADamagedSavesKeysAndTypesReachTheMessageEscaped(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsFile, content);

        var (code, _, error) = Run("prefs", "dump", "--data-dir", _folder);

        Assert.Equal(2, code);
        Assert.StartsWith($"chainfall: the preferences file '{PrefsFile}' is corrupt: ", error);
        AssertTerminalSafe(error);
    }

    [Fact]
    public void PrefsWithoutASubcommandIsAUsageError()
    {
        var (code, _, error) = Run("prefs");
        Assert.Equal(2, code);
        Assert.NotEqual("", error);
    }
}
