/*
 * Checks AtomicFile, which writes a temporary file beside the target and renames it into place, so
 * that a failed write leaves the old content whole. The tests work in a temporary folder and often
 * list its names afterwards, where a leftover file would show up. They also cover appending,
 * cleaning up after interrupted writes, and the two link rules: WriteThrough follows a link and
 * needs an existing folder, while StayInFolder replaces a link to a regular file and makes missing
 * folders.
 */
using System.Text;
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void AWriteReplacesTheFileAndLeavesNoTemporaryFileBehind()
    {
        using var temp = new TempFolder();
        var path = temp.File("queue.json");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllBytes(path, "second ü"u8);
        Assert.Equal("second ü", File.ReadAllText(path));
        Assert.Equal(new[] { "queue.json" }, temp.Names());
    }

    /// <summary>
    /// One name for each way of writing, so that all three are held to the same order of steps.
    /// </summary>
    public static readonly TheoryData<string> Writes = new() { "text", "bytes", "stream" };

    [Theory]
    [MemberData(nameof(Writes))]
    public void AWriteSyncsTheFileAndItsFolderBeforeTheRenameAndTheFolderAgainAfterIt(string how)
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var steps = new List<string>();
        // The observer would go on reporting to this list after the test, hence the reset in the
        // finally below.
        AtomicFile.StepObserver.Value = steps.Add;
        try
        {
            switch (how)
            {
                case "text": AtomicFile.WriteAllText(path, "saved"); break;
                case "bytes": AtomicFile.WriteAllBytes(path, "saved"u8); break;
                default: AtomicFile.Write(path, stream => stream.Write("saved"u8)); break;
            }
        }
        finally { AtomicFile.StepObserver.Value = null; }

        // The content must reach the disk before the rename, or a crash could leave the new name
        // on an incomplete file. The rename is itself a change to the folder, so it is sure to
        // last through a power cut only once the folder is synced again.
        Assert.Equal(new[] { "file synced", "folder synced", "renamed", "folder synced" }, steps);
        Assert.Equal("saved", File.ReadAllText(path));
    }

    [Fact]
    public void AFolderThatCannotBeSyncedFailsTheWriteWithItsName()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        var missing = temp.File("gone");
        var e = Assert.Throws<IOException>(() => FolderSync.Sync(missing));
        // The error number that follows depends on the system, so only the text before it is
        // compared.
        Assert.StartsWith($"cannot open the folder '{missing}' to sync it (error ", e.Message);
    }

    [Fact]
    public void AWriteThatFailsHalfwayLeavesTheOldFileIntactAndRemovesItsTemporaryFile()
    {
        using var temp = new TempFolder();
        var path = temp.File("cache.json");
        AtomicFile.WriteAllText(path, "the old content");
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("the new con"u8);
            // Flushing pushes part of the new text out first, so the failure comes with the write
            // really half done.
            stream.Flush();
            throw new IOException("No space left on device");
        }));
        Assert.Equal("No space left on device", e.Message);
        Assert.Equal("the old content", File.ReadAllText(path));
        Assert.Equal(new[] { "cache.json" }, temp.Names());
    }

    [Fact]
    public void AppendingAddsToTheEndAndCreatesAMissingFileAndFolder()
    {
        using var temp = new TempFolder();
        // The analytics folder does not exist yet: the first append has to make it.
        var path = temp.File("analytics/queue.jsonl");
        AtomicFile.AppendAllText(path, "one\n");
        AtomicFile.AppendAllText(path, "two\n");
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
    }

    [Fact]
    public void LeftoversOfInterruptedWritesAreRemovedAndNothingElse()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        File.WriteAllText(path, "kept");
        // This leftover is the target's own name, a middle part of 32 hex digits, then .tmp. The
        // files below each differ: another ending, another file's name, or no middle part.
        File.WriteAllText(temp.File("prefs.json.0123456789abcdef0123456789abcdef.tmp"), "half a wri");
        File.WriteAllText(temp.File("prefs.json.corrupt-20261223-041500"), "kept");
        File.WriteAllText(temp.File("other.json.0123.tmp"), "kept");
        File.WriteAllText(temp.File("prefs.json.tmp"), "kept");

        Assert.Equal(1, AtomicFile.DeleteLeftovers(path));
        Assert.Equal(new[] { "other.json.0123.tmp", "prefs.json", "prefs.json.corrupt-20261223-041500", "prefs.json.tmp" }, temp.Names());
    }

    [Fact]
    public void TextIsWrittenAsUtf8WithoutAByteOrderMark()
    {
        using var temp = new TempFolder();
        var path = temp.File("a.txt");
        AtomicFile.WriteAllText(path, "é");
        // GetBytes gives no byte-order mark, so the file must be just the two bytes of é; a mark
        // would make it five.
        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(path));
    }

    public static TheoryData<string, LinkRule> OddTargets()
    {
        var data = new TheoryData<string, LinkRule>();
        // Pairs each kind with both rules, so n kinds give 2n cases.
        foreach (var kind in OddFiles.Makeable)
            foreach (var rule in new[] { LinkRule.WriteThrough, LinkRule.StayInFolder }) data.Add(kind, rule);
        return data;
    }

    [Theory]
    [MemberData(nameof(OddTargets))]
    public void APathThatIsNotARegularFileIsRefusedAndLeftAsItIsUnderEitherRule(string kind, LinkRule rule)
    {
        using var temp = new TempFolder();
        var path = temp.File("stage.json");
        OddFiles.Make(kind, path);

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "{}", rule));

        // The kind is at once the recipe for OddFiles.Make, the wording in the message and the
        // answer of KindOf, so the three must agree.
        Assert.Equal($"'{path}' is {kind}, not a regular file: it is left as it is", e.Message);
        Assert.Equal(kind, OddFiles.KindOf(path));
        Assert.Equal(new[] { "stage.json" }, temp.Names());
    }

    [Theory]
    [MemberData(nameof(OddTargets))]
    public void ALinkToSomethingThatIsNotARegularFileIsRefusedAndBothAreLeftAsTheyAre(string kind, LinkRule rule)
    {
        using var temp = new TempFolder();
        var odd = temp.File("odd");
        OddFiles.Make(kind, odd);
        var link = temp.File("stage.json");
        File.CreateSymbolicLink(link, "odd");

        // StayInFolder replaces a link to a regular file, yet here it refuses too: under both
        // rules, what the link points at decides.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(link, "{}", rule));

        Assert.Equal(("a link", kind), (OddFiles.KindOf(link), OddFiles.KindOf(odd)));
    }

    [Fact]
    public void ADesignersOutputIsWrittenThroughALinkIntoTheFileItPointsAtAndTheLinkStays()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("stages"));
        var target = temp.File("stages/1-1.json");
        File.WriteAllText(target, "old");
        var link = temp.File("current.json");
        File.CreateSymbolicLink(link, "stages/1-1.json");
        var dangling = temp.File("next.json");
        File.CreateSymbolicLink(dangling, "stages/1-2.json");

        AtomicFile.WriteAllText(link, "new", LinkRule.WriteThrough);
        // A link whose target is missing is followed as well, and the write makes the file where
        // it points.
        AtomicFile.WriteAllText(dangling, "made", LinkRule.WriteThrough);

        Assert.Equal(("a link", "new"), (OddFiles.KindOf(link), File.ReadAllText(target)));
        Assert.Equal(("a link", "made"), (OddFiles.KindOf(dangling), File.ReadAllText(temp.File("stages/1-2.json"))));
        // GetFiles promises no order, hence the sort. The exact list also shows that no temporary
        // file stayed beside the target.
        Assert.Equal(new[] { "1-1.json", "1-2.json" }, Directory.GetFiles(temp.File("stages")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ADesignersOutputNeedsItsFolderWhileTheDataFolderMakesItsOwn()
    {
        using var temp = new TempFolder();
        var e = Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllText(temp.File("typo/stage.json"), "{}", LinkRule.WriteThrough));
        Assert.Equal($"the folder '{temp.File("typo")}' does not exist", e.Message);
        // The refused write did not make the mistyped folder either.
        Assert.Empty(temp.Names());

        AtomicFile.WriteAllText(temp.File("analytics/queue.jsonl"), "one", LinkRule.StayInFolder);
        Assert.Equal("one", File.ReadAllText(temp.File("analytics/queue.jsonl")));
    }

    [Fact]
    public void ALinkInTheTargetsPlaceIsReplacedAndWhatItPointedAtIsLeftAlone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        var outside = temp.File("outside/notes.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllText(outside, "the player's notes");
        var path = temp.File("data/remote-config-cache.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, outside);

        AtomicFile.WriteAllText(path, "{}", LinkRule.StayInFolder);

        Assert.Equal("the player's notes", File.ReadAllText(outside));
        // A null LinkTarget means that a plain file now stands where the link was.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{}", File.ReadAllText(path));
    }
}
