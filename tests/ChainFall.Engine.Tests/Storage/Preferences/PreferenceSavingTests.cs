/*
 * Checks when and how a PreferenceStore puts its values on disk, using real files in a temporary
 * folder. A test opens a store on a path, changes values, then either calls Save or steps a
 * HeadlessHost the store was attached to, which saves at the end of a frame. The result is usually
 * read through a second store opened on the same path, so the assertions see what reached the disk
 * and not what the first store holds in memory. Several tests pass Open their own write delegate,
 * to count writes, stop one halfway or make it fail, while AtomicFile still does the file work.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;
using ChainFall.Testing;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Storage.Preferences;

/// <summary>When and how the store writes: once at the end of a frame, atomically, through failures, within its size, in a stable order.</summary>
public class PreferenceSavingTests
{
    [Fact]
    public void AValueSetInAFrameIsOnDiskWhenTheFrameEndsWithOneWritePerFrame()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        int writes = 0;
        // The delegate counts each attempt and then does the real atomic write, so the count and
        // the file on disk can both be checked.
        var store = PreferenceStore.Open(path, null, (file, bytes) => { writes++; AtomicFile.WriteAllBytes(file, bytes); }, () => DateTime.UtcNow);
        var host = new HeadlessHost();
        store.AttachTo(host.Runtime);
        // Attaching also registers the store as the runtime's IPreferenceStore service, which has
        // to be this same instance.
        Assert.Same(store, host.Runtime.GetService<IPreferenceStore>());

        host.Step();
        Assert.Equal(0, writes); // nothing changed, nothing written

        // Setters change memory alone: the file must still be missing after three of them, and the
        // next frame end gathers all three into a single write.
        store.SetInt("levelsPassed", 3);
        store.SetInt("stepsPassed", 9);
        store.SetString("ballSpawnDelay", "False");
        Assert.False(File.Exists(path));
        host.Step();
        Assert.Equal(1, writes);
        Assert.Equal(3, PreferenceStore.Open(path).GetInt("levelsPassed"));
        Assert.Equal("False", PreferenceStore.Open(path).GetString("ballSpawnDelay"));

        store.SetInt("levelsPassed", 3); // the same value again is no change
        host.Step(5);
        Assert.Equal(1, writes);
    }

    [Fact]
    public void AValueSetDuringTheFrameByAComponentIsSavedAtTheEndOfThatFrame()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        var host = new HeadlessHost();
        store.AttachTo(host.Runtime);
        var counter = new GameObject("counter").AddComponent<CountsFrames>();
        counter.Store = store;
        host.Step(3);
        Assert.Equal(3, PreferenceStore.Open(path).GetInt("frames"));
    }

    /// <summary>
    /// Reads its own stored count back and adds one in each Update. The missing key reads as 0 in
    /// the first frame, so three frames give 3. A save that ran before the components' Update would
    /// leave 2 on disk after the third frame.
    /// </summary>
    private sealed class CountsFrames : Component
    {
        public IPreferenceStore? Store;
        protected internal override void Update() => Store!.SetInt("frames", Store.GetInt("frames") + 1);
    }

    [Fact]
    public async Task AfterACrashInTheMiddleOfAWriteTheStoreReopensWithTheLastCompletedValues()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("collected", 40);
        store.Save();

        // A second save stops dead after half its bytes reached the disk, as when the game is killed;
        // the new run opens the folder in that state.
        var halfWritten = new ManualResetEventSlim();
        // The two events order the threads: halfWritten tells the test that the partial bytes are
        // on disk, and release holds the writer there until the test has opened the folder in that
        // state.
        var release = new ManualResetEventSlim();
        var frozen = PreferenceStore.Open(path, null, (file, bytes) => AtomicFile.Write(file, stream =>
        {
            // Half the bytes go out and are flushed through the FileStream buffer before the
            // signal; without the flush they might still sit in memory when the test looks at the
            // folder.
            stream.Write(bytes, 0, bytes.Length / 2);
            ((FileStream)stream).Flush(flushToDisk: true);
            halfWritten.Set();
            release.Wait();
            throw new IOException("killed");
        }), () => DateTime.UtcNow);
        frozen.SetInt("collected", 41);
        // Save blocks inside the delegate until release is set, so it has to run on another thread
        // or the test would wait for itself.
        var writer = Task.Run(frozen.Save);
        // The time limit turns a writer that never reaches the delegate into a failed assertion
        // instead of a hanging test run.
        Assert.True(halfWritten.Wait(TimeSpan.FromMinutes(1)));
        // The partial bytes are in a .tmp file beside the save, which is why prefs.json still
        // holds the complete 40.
        Assert.Single(temp.Names(), n => n.EndsWith(".tmp"));

        var log = new DebugLog();
        // This store opens while the writer is still stopped in mid-write. It must read 40 and log
        // nothing, since an interrupted save is no damage to the completed one.
        var afterCrash = PreferenceStore.Open(path, log);
        Assert.Equal(40, afterCrash.GetInt("collected"));
        Assert.Empty(log.RecentLines());
        release.Set();
        // Awaiting would rethrow anything that escaped Save. The IOException is caught there and
        // shows up as LastWriteFailed instead.
        await writer;
        Assert.True(frozen.LastWriteFailed);
    }

    [Fact]
    public void AHalfWrittenTemporaryFileBesideAnIntactSaveIsIgnoredAndRemoved()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("collected", 40);
        store.Save();
        var full = File.ReadAllBytes(path);
        // Puts a leftover next to the intact save, named as the save's path plus a middle part and
        // .tmp, holding the first half of valid content.
        File.WriteAllBytes(path + ".3f2a9c0d1e.tmp", full[..(full.Length / 2)]);

        var reopened = PreferenceStore.Open(path);
        Assert.Equal(40, reopened.GetInt("collected"));
        // Opening alone clears the leftover, as the reopened store is never told to save.
        Assert.Equal(new[] { "prefs.json" }, temp.Names());
    }

    [Fact]
    public void AFailingWriteWarnsKeepsTheValuesAndTheOldFileAndSucceedsOnALaterTry()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var first = PreferenceStore.Open(path);
        first.SetInt("collected", 40);
        first.Save();
        var before = File.ReadAllBytes(path);

        bool diskFull = true;
        var log = new DebugLog();
        // Writes a third of the bytes and then fails while diskFull is set, so the failure comes
        // with a partly written temporary file. Once the flag is cleared the rest follows from the
        // same offset; integer division loses nothing, as 100 bytes go out as 33 and 67.
        var store = PreferenceStore.Open(path, log, (file, bytes) => AtomicFile.Write(file, stream =>
        {
            stream.Write(bytes, 0, bytes.Length / 3);
            if (diskFull) throw new IOException("No space left on device");
            stream.Write(bytes, bytes.Length / 3, bytes.Length - bytes.Length / 3);
        }), () => DateTime.UtcNow);
        var host = new HeadlessHost();
        store.AttachTo(host.Runtime);

        store.SetInt("collected", 55);
        // The failed write must not escape from Step. The new value stays readable and marked as
        // unsaved, while the old file keeps its exact bytes and the temporary file is gone.
        host.Step();
        Assert.Equal(55, store.GetInt("collected"));
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.LastWriteFailed);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(new[] { "prefs.json" }, temp.Names());
        var warning = Assert.Single(log.RecentLines());
        Assert.Contains(path, warning);
        Assert.Contains("No space left on device", warning);

        host.Step(10); // retries wait, and a lasting failure warns only once
        Assert.Single(log.RecentLines());

        diskFull = false;
        // A full retry period is stepped, so a retry falls due within it however much of the
        // current wait has already passed.
        host.Step(PreferenceStore.RetryFrames);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(55, PreferenceStore.Open(path).GetInt("collected"));
        Assert.Contains("again", log.RecentLines()[^1]);
    }

    [Fact]
    public void ATextThatWouldMakeTheSaveTooLargeToReadIsRefusedAndTheRestIsKept()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var log = new DebugLog();
        var store = PreferenceStore.Open(path, log);
        store.SetInt("collected", 240);
        store.SetString("notes", "short");
        store.Save();

        // Size is checked when a value is set, not when it is saved. An existing key keeps its
        // earlier text, a new key stays absent, and the small integer set afterwards is still
        // accepted.
        store.SetString("notes", new string('x', 17_800_000));
        store.SetString("huge", new string('y', 17_800_000));
        store.SetInt("lastLevel", 4);
        store.Save();

        Assert.Equal("short", store.GetString("notes"));
        Assert.False(store.HasKey("huge"));
        // One warning per refused call, in call order, naming the key and the length but not
        // printing the text.
        Assert.Collection(log.RecentLines(),
            l => Assert.StartsWith("prefs: warning: refused to set \"notes\" (string of 17800000 characters): the save would grow to about ", l),
            l => Assert.Contains("refused to set \"huge\" (string of 17800000 characters)", l));
        Assert.Contains($"more than the {PreferenceFile.MaximumSize} it may have; the key keeps its earlier value", log.RecentLines()[0]);
        var reopened = PreferenceStore.Open(path);
        Assert.Equal(240, reopened.GetInt("collected"));
        Assert.Equal(4, reopened.GetInt("lastLevel"));
        Assert.Equal("short", reopened.GetString("notes"));
        Assert.Equal(new[] { "prefs.json" }, temp.Names()); // nothing was set aside as too large
    }

    [Fact]
    public void TheLargestTextThatFitsIsSavedAndReadBackAndOneMoreCharacterIsRefused()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("collected", 240);
        // The room is the limit less what the store counts now and less the cost of a notes entry
        // with an empty text. Each x then adds one byte, so room equals the longest text that
        // fits.
        long room = PreferenceFile.MaximumSize - store.FileBytesAtMost - (PreferenceFile.EntryBytesAtMost("notes", PreferenceValue.Of("")));

        // The text that is one too long goes first, while the key is still absent, so its refusal
        // can be seen as a missing key.
        store.SetString("notes", new string('x', (int)room + 1));
        Assert.False(store.HasKey("notes"));
        store.SetString("notes", new string('x', (int)room));
        store.Save();

        Assert.Equal(room, PreferenceStore.Open(path).GetString("notes").Length);
        // The store works with an upper bound, so the largest accepted file may end slightly below
        // the limit but not above it.
        Assert.InRange(new FileInfo(path).Length, PreferenceFile.MaximumSize - 200, PreferenceFile.MaximumSize);
    }

    /// <summary>
    /// Each row is a label and a text chosen for how its length changes on the way to disk: escaped
    /// characters, characters of several UTF-8 bytes, surrogate pairs, and no characters.
    /// </summary>
    public static TheoryData<string, string> Texts() => new()
    {
        { "plain", "True" },
        { "quotes and backslashes", "say \"hi\" \\ there" },
        { "control characters", "line\nbreak\ttab\u0001\u001f" },
        { "beyond ASCII", "Großer Fall – ✓ 日本" },
        { "beyond the basic plane", "🎲🎯 dominoes 🁣" },
        { "HTML", "<b>&amp;</b>" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheSizeTheStoreWorksWithIsNeverBelowTheFileItWrites(string kind, string text)
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        // The text serves as a key too, so the cost of escaping keys is covered; in the last row
        // the key is the empty string.
        store.SetString(text, text);
        store.SetString("k" + kind, text + text);
        store.SetFloat("f", float.MinValue);
        store.SetFloat("n", float.NegativeInfinity);
        store.SetInt("i", int.MinValue);
        store.Save();

        long written = new FileInfo(path).Length;
        // The bound may not be below the real size, and may exceed it by a margin that grows with
        // the text: for "True", 6 * (4 * 3 + 100) + 64 = 736 bytes.
        Assert.InRange(store.FileBytesAtMost, written, written + 6 * (text.Length * 3L + 100) + 64);
        Assert.Equal(store.FileBytesAtMost, PreferenceStore.Open(path).FileBytesAtMost); // worked out the same from the file
        store.DeleteKey(text);
        store.DeleteKey("k" + kind);
        store.DeleteAll();
        // After removal by key and then by DeleteAll, the count must equal that of a store with no
        // file, so a total that drifts with each change would show here.
        Assert.Equal(PreferenceStore.Open(temp.File("none.json")).FileBytesAtMost, store.FileBytesAtMost);
    }

    [Fact]
    public void TheFileListsKeysInOrdinalOrderWithTheirTypes()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        // Keys are set in an order unlike the expected one. Ordinal comparison puts B before a,
        // since uppercase letters have lower codes, which keeps the file the same under any
        // culture.
        store.SetString("b", "True");
        store.SetFloat("a", -0f);
        store.SetInt("B", 7);
        store.SetFloat("c", float.NaN);
        store.Save();
        // Minus zero keeps its sign, and NaN is written as a string because JSON has no number for
        // it. Line ends are normalised so the comparison does not depend on the platform.
        Assert.Equal(
            "{\n  \"format\": 1,\n  \"values\": {\n    \"B\": {\n      \"int\": 7\n    },\n    \"a\": {\n      \"float\": -0\n    },\n    \"b\": {\n      \"string\": \"True\"\n    },\n    \"c\": {\n      \"float\": \"NaN\"\n    }\n  }\n}\n",
            File.ReadAllText(path).Replace("\r\n", "\n"));
    }
}
