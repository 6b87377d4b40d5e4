/*
 * Exercises PreferenceStore, a typed key-value store kept in one JSON file, from its getters and
 * setters down to the bytes on disk. Values change in memory first and reach the file through Save
 * or, once AttachTo has tied the store to a runtime, at the end of a frame. Most round trips open
 * a second store on the same path, so what it returns must have come from the file. Tests that
 * need a failing write, a count of writes or a fixed time pass their own write function and clock
 * to Open.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;
using ChainFall.Testing;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// A path with no file yet gives an empty store, so this serves for the first opening as well
    /// as for later ones.
    /// </summary>
    private static PreferenceStore Reopen(string path) => PreferenceStore.Open(path);

    /// <summary>
    /// These are values that a decimal text form easily loses: signed zeros, subnormals such as
    /// float.Epsilon, the extremes, and NaN and the infinities, which JSON numbers cannot express.
    /// 16777217 is 2^24 + 1, which a float already rounds to 16777216.
    /// </summary>
    public static TheoryData<float> Floats() => new()
    {
        12.5f, 0.3f, 1.08f, 0f, -0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1f / 3f, 0.1f, 3.14159274f, 16777217f, 1e-38f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsComeBackBitForBitAfterAReopen(float value)
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = Reopen(path);
        store.SetFloat("f", value);
        store.Save();
        // The default 99 is not among the cases, so a key lost on the way cannot pass for a value
        // read back.
        var read = Reopen(path).GetFloat("f", 99f);
        // Comparing bits tells -0 from 0, which ordinary float equality treats as the same.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void IntegersAndTextsComeBackAfterAReopen()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = Reopen(path);
        store.SetInt("collected", 40);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("ballSpawnDelay", "True");
        store.SetString("empty", "");
        // Key and text both need JSON escapes; the text also carries non-ASCII letters, a
        // surrogate pair and a NUL, which must not end it early.
        store.SetString("odd \"key\"\n\t", "line\nbreak, tab\t, quote \", backslash \\, кристалл, 🎲, \0");
        store.Save();

        var again = Reopen(path);
        Assert.Equal(40, again.GetInt("collected"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal("True", again.GetString("ballSpawnDelay"));
        // A stored empty text is a value of its own, so the default must not take its place.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("line\nbreak, tab\t, quote \", backslash \\, кристалл, 🎲, \0", again.GetString("odd \"key\"\n\t"));
        Assert.Equal(6, again.Count);
    }

    [Fact]
    public void ATextWithABrokenSurrogatePairReadsTheSameInThisRunAndTheNext()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = Reopen(path);
        // A high surrogate without its partner has no UTF-8 form, so it is replaced by U+FFFD. The
        // running store must show the replacement too, or the value would change between one run
        // and the next.
        store.SetString("name", "a\uD800b");
        store.Save();
        Assert.Equal("a\uFFFDb", store.GetString("name"));
        Assert.Equal("a\uFFFDb", Reopen(path).GetString("name"));
    }

    [Fact]
    public void AGetterReturnsItsDefaultForAMissingKeyOrAKeyHoldingAnotherType()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("n", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "7");
        Assert.Equal(-1, store.GetInt("missing", -1));
        // Getters do not convert: 2.5 is not cut to 2, and below the text "7" is not parsed to 7.
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("d", store.GetString("n", "d"));
        // Setting another type replaces the value and its type.
        store.SetString("n", "five");
        // The key now holds a text, so the earlier 5 is gone and GetInt falls back to its own
        // default of 0.
        Assert.Equal(0, store.GetInt("n"));
        Assert.Equal("five", store.GetString("n"));
    }

    [Fact]
    public void DeletingAKeyAndDeletingAllReachTheDisk()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = Reopen(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        var again = Reopen(path);
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
        again.DeleteAll();
        again.Save();
        // Saving an emptied store must write the emptiness out; skipping it would leave "b" in the
        // file.
        Assert.Equal(0, Reopen(path).Count);
    }

    [Fact]
    public void AValueSetInAFrameIsOnDiskWhenTheFrameEndsWithOneWritePerFrame()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        int writes = 0;
        // Counts the calls and then writes as usual, so the file can still be read back below.
        var store = PreferenceStore.Open(path, null, (file, bytes) => { writes++; AtomicFile.WriteAllBytes(file, bytes); }, () => DateTime.UtcNow);
        var host = new HeadlessHost();
        store.AttachTo(host.Runtime);
        // Attaching also registers the store as a service, which is how other code on the runtime
        // can find it.
        Assert.Same(store, host.Runtime.GetService<IPreferenceStore>());

        host.Step();
        Assert.Equal(0, writes); // nothing changed, nothing written

        store.SetInt("levelsPassed", 3);
        store.SetInt("stepsPassed", 9);
        store.SetString("ballSpawnDelay", "False");
        // Setting values touches no disk; the three changes wait for the end of the frame and go
        // out in one write.
        Assert.False(File.Exists(path));
        host.Step();
        Assert.Equal(1, writes);
        Assert.Equal(3, Reopen(path).GetInt("levelsPassed"));
        Assert.Equal("False", Reopen(path).GetString("ballSpawnDelay"));

        store.SetInt("levelsPassed", 3); // the same value again is no change
        // Five more frames leave the count at 1, so setting an equal value must not mark the store
        // as changed.
        host.Step(5);
        Assert.Equal(1, writes);
    }

    [Fact]
    public void AValueSetDuringTheFrameByAComponentIsSavedAtTheEndOfThatFrame()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = Reopen(path);
        var host = new HeadlessHost();
        store.AttachTo(host.Runtime);
        var counter = new GameObject("counter").AddComponent<CountsFrames>();
        // Set before the first Step, because Update uses the field without a null check.
        counter.Store = store;
        host.Step(3);
        // Each frame adds one, so the count goes 0, 1, 2, 3. A save that ran before the
        // components' Update would leave 2 on disk here.
        Assert.Equal(3, Reopen(path).GetInt("frames"));
    }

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
        var store = Reopen(path);
        store.SetInt("collected", 40);
        store.Save();

        // A second save stops dead after half its bytes reached the disk, as when the game is killed;
        // the new run opens the folder in that state.
        var halfWritten = new ManualResetEventSlim();
        // The two events hold the write at its midpoint: halfWritten tells the test it got there,
        // and release keeps the writer waiting until the test has looked at the folder.
        var release = new ManualResetEventSlim();
        var frozen = PreferenceStore.Open(path, null, (file, bytes) => AtomicFile.Write(file, stream =>
        {
            stream.Write(bytes, 0, bytes.Length / 2);
            ((FileStream)stream).Flush(flushToDisk: true);
            halfWritten.Set();
            release.Wait();
            // Throwing after the release keeps this write from ever completing, so 41 never
            // replaces 40.
            throw new IOException("killed");
        }), () => DateTime.UtcNow);
        frozen.SetInt("collected", 41);
        // Save blocks inside the write function, so it needs a thread of its own.
        var writer = Task.Run(frozen.Save);
        // The time limit turns a write that never starts into a failed test instead of a hang.
        Assert.True(halfWritten.Wait(TimeSpan.FromMinutes(1)));
        // The half-written bytes sit in a separate .tmp file, which is why the save itself is
        // still whole.
        Assert.Single(temp.Names(), n => n.EndsWith(".tmp"));

        var log = new DebugLog();
        // Opened while the other write is still held, so it sees the folder as a killed process
        // would leave it. The leftover must not cause a warning.
        var afterCrash = PreferenceStore.Open(path, log);
        Assert.Equal(40, afterCrash.GetInt("collected"));
        Assert.Empty(log.RecentLines());
        release.Set();
        // Waits for the writer before the temporary folder is disposed. It also shows that Save
        // reports the failure through LastWriteFailed and does not throw.
        await writer;
        Assert.True(frozen.LastWriteFailed);
    }

    [Fact]
    public void AHalfWrittenTemporaryFileBesideAnIntactSaveIsIgnoredAndRemoved()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = Reopen(path);
        store.SetInt("collected", 40);
        store.Save();
        var full = File.ReadAllBytes(path);
        File.WriteAllBytes(path + ".3f2a9c0d1e.tmp", full[..(full.Length / 2)]);

        var reopened = Reopen(path);
        Assert.Equal(40, reopened.GetInt("collected"));
        // Opening the store is what clears the leftover away; nothing has been saved since it was
        // put there.
        Assert.Equal(new[] { "prefs.json" }, temp.Names());
    }

    [Fact]
    public void AFailingWriteWarnsKeepsTheValuesAndTheOldFileAndSucceedsOnALaterTry()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var first = Reopen(path);
        first.SetInt("collected", 40);
        first.Save();
        var before = File.ReadAllBytes(path);

        // The write function captures this variable, so clearing it later lets the same store
        // succeed.
        bool diskFull = true;
        var log = new DebugLog();
        var store = PreferenceStore.Open(path, log, (file, bytes) => AtomicFile.Write(file, stream =>
        {
            stream.Write(bytes, 0, bytes.Length / 3);
            // Fails after a third of the bytes, so a write straight into the save would have left
            // it damaged.
            if (diskFull) throw new IOException("No space left on device");
            stream.Write(bytes, bytes.Length / 3, bytes.Length - bytes.Length / 3);
        }), () => DateTime.UtcNow);
        var host = new HeadlessHost();
        store.AttachTo(host.Runtime);

        store.SetInt("collected", 55);
        host.Step();
        Assert.Equal(55, store.GetInt("collected"));
        // The change stays pending after the failure; otherwise no later frame would try it again.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.LastWriteFailed);
        // The old save is byte for byte the same, and the next check shows that the partial
        // temporary file was removed.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(new[] { "prefs.json" }, temp.Names());
        var warning = Assert.Single(log.RecentLines());
        Assert.Contains(path, warning);
        Assert.Contains("No space left on device", warning);

        host.Step(10); // retries wait, and a lasting failure warns only once
        Assert.Single(log.RecentLines());

        diskFull = false;
        // RetryFrames steps are enough for the next attempt to fall due, wherever the wait stood.
        host.Step(PreferenceStore.RetryFrames);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(55, Reopen(path).GetInt("collected"));
        // The recovery is logged as well, so the earlier warning does not stand as the last word.
        Assert.Contains("again", log.RecentLines()[^1]);
    }

    /// <summary>
    /// Each row has a label, the file's content and a piece of the reason the warning must give.
    /// The last one fails because 1e39 is above the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles() => new()
    {
        { "garbage", "\u0001\u0002 not json at all", "not valid JSON" },
        { "truncated", "{\n  \"format\": 1,\n  \"values\": {\n    \"collected\": { \"int\": 4", "cut short" },
        { "empty", "", "empty" },
        { "wrong type", "{ \"format\": 1, \"values\": { \"collected\": { \"int\": 1.5 } } }", "\"collected\"" },
        { "unknown type", "{ \"format\": 1, \"values\": { \"collected\": { \"bool\": true } } }", "unknown type" },
        { "newer format", "{ \"format\": 2, \"values\": {} }", "format 2" },
        { "not an object", "[1, 2]", "not an object" },
        { "float out of range", "{ \"format\": 1, \"values\": { \"f\": { \"float\": 1e39 } } }", "out of range" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideWithAWarningAndTheStoreStartsEmpty(string damage, string content, string reason)
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        File.WriteAllText(path, content);
        var log = new DebugLog();
        // The clock is fixed because the new name carries the UTC date and time to the second.
        var store = PreferenceStore.Open(path, log, (f, b) => AtomicFile.WriteAllBytes(f, b), () => new DateTime(2026, 12, 23, 4, 15, 0, DateTimeKind.Utc));

        Assert.Equal(0, store.Count);
        var aside = temp.File("prefs.json.corrupt-20261223-041500");
        // The only name left is the new one, so the file was moved and not copied.
        Assert.Equal(new[] { "prefs.json.corrupt-20261223-041500" }, temp.Names());
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(log.RecentLines());
        // The closing quote matters: the set-aside path begins with the same text, so the bare
        // path would match even if only that one were named.
        Assert.Contains(path + "'", warning);
        Assert.Contains(aside, warning);
        // Assert.True carries the label and the whole warning into the failure message.
        Assert.True(warning.Contains(reason), $"{damage}: {warning}");

        store.SetInt("collected", 1);
        store.Save();
        // The original name is free again after the move, so saving goes on as normal.
        Assert.Equal(1, Reopen(path).GetInt("collected"));
    }

    [Fact]
    public void ASecondDamagedFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        // Both openings get the same second and so want the same name; the second one has to add
        // "-2" to keep the first file.
        var at = () => new DateTime(2026, 12, 23, 4, 15, 0, DateTimeKind.Utc);
        File.WriteAllText(path, "first{");
        PreferenceStore.Open(path, null, (f, b) => AtomicFile.WriteAllBytes(f, b), at);
        File.WriteAllText(path, "second{");
        PreferenceStore.Open(path, null, (f, b) => AtomicFile.WriteAllBytes(f, b), at);
        Assert.Equal("first{", File.ReadAllText(path + ".corrupt-20261223-041500"));
        Assert.Equal("second{", File.ReadAllText(path + ".corrupt-20261223-041500-2"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverOverwritten()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        Directory.CreateDirectory(path); // reading it fails the way an unreadable file does
        var log = new DebugLog();
        var store = PreferenceStore.Open(path, log);
        // With the content unknown, the store turns writing off for itself. Values still work in
        // memory, and Save leaves the path alone.
        Assert.False(store.WritesToDisk);
        Assert.Contains("cannot read", Assert.Single(log.RecentLines()));
        store.SetInt("collected", 3);
        store.Save();
        Assert.True(Directory.Exists(path));
        Assert.Equal(3, store.GetInt("collected"));
    }

    [Fact]
    public void ANamedPipeWhereTheSaveShouldBeIsNamedAndNeverWaitedOnOrWrittenOver()
    {
        if (!OperatingSystem.IsLinux()) return; // named pipes as the tests make them
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        NamedPipe.Create(path);
        var log = new DebugLog();

        // Opening a pipe for reading normally blocks until something writes to it, so a store that
        // did not check the file type first would hang here.
        var store = PreferenceStore.Open(path, log);

        Assert.False(store.WritesToDisk);
        Assert.Contains($"cannot read '{path}' ('{path}' is a named pipe, not a regular file)", Assert.Single(log.RecentLines()));
        store.SetInt("collected", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("collected"));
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

        // Refusal depends on the size of the whole save. "notes" falls back to its earlier value,
        // while "huge" had none and stays absent; neither call throws.
        store.SetString("notes", new string('x', 17_800_000));
        store.SetString("huge", new string('y', 17_800_000));
        // A refused text must not block later changes, so this small one still has to reach the
        // file.
        store.SetInt("lastLevel", 4);
        store.Save();

        Assert.Equal("short", store.GetString("notes"));
        Assert.False(store.HasKey("huge"));
        // Each refusal logs its own line, in call order. The first check stops before the size,
        // which depends on how the store counts.
        Assert.Collection(log.RecentLines(),
            l => Assert.StartsWith("prefs: warning: refused to set \"notes\" (string of 17800000 characters): the save would grow to about ", l),
            l => Assert.Contains("refused to set \"huge\" (string of 17800000 characters)", l));
        Assert.Contains($"more than the {PreferenceFile.MaximumSize} it may have; the key keeps its earlier value", log.RecentLines()[0]);
        var reopened = Reopen(path);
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
        var store = Reopen(path);
        store.SetInt("collected", 240);
        // What is left after the current contents and the fixed cost of a "notes" entry with an
        // empty text. An x takes one byte in the file, so room is also a number of characters.
        long room = PreferenceFile.MaximumSize - store.FileBytesAtMost - (PreferenceFile.EntryBytesAtMost("notes", PreferenceValue.Of("")));

        // The refusal comes first and must leave the counted size as it was, or the exact fit
        // below would be refused too.
        store.SetString("notes", new string('x', (int)room + 1));
        Assert.False(store.HasKey("notes"));
        store.SetString("notes", new string('x', (int)room));
        store.Save();

        Assert.Equal(room, Reopen(path).GetString("notes").Length);
        // The counted size is an upper bound, so the file may end a little under the limit, here
        // by at most 200 bytes.
        Assert.InRange(new FileInfo(path).Length, PreferenceFile.MaximumSize - 200, PreferenceFile.MaximumSize);
    }

    /// <summary>
    /// Texts whose length in the file differs from their length in characters, through escapes or
    /// through UTF-8 sequences of several bytes.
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
        var store = Reopen(path);
        // The text is also used as a key, since keys are escaped and counted like values.
        store.SetString(text, text);
        store.SetString("k" + kind, text + text);
        // These numbers have long written forms, which puts the allowance for numbers to the test.
        store.SetFloat("f", float.MinValue);
        store.SetFloat("n", float.NegativeInfinity);
        store.SetInt("i", int.MinValue);
        store.Save();

        long written = new FileInfo(path).Length;
        Assert.InRange(store.FileBytesAtMost, written, written + 6 * (text.Length * 3L + 100) + 64);
        Assert.Equal(store.FileBytesAtMost, Reopen(path).FileBytesAtMost); // worked out the same from the file
        store.DeleteKey(text);
        store.DeleteKey("k" + kind);
        store.DeleteAll();
        // Removing everything must bring the count back to that of a store that never held a key;
        // a leftover would slowly use up the room.
        Assert.Equal(Reopen(temp.File("none.json")).FileBytesAtMost, store.FileBytesAtMost);
    }

    [Fact]
    public void TheFileListsKeysInOrdinalOrderWithTheirTypes()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = Reopen(path);
        store.SetString("b", "True");
        store.SetFloat("a", -0f);
        store.SetInt("B", 7);
        store.SetFloat("c", float.NaN);
        store.Save();
        // Ordinal order puts the capital "B" before "a". The zero keeps its sign, and NaN is
        // written as a text because JSON has no number for it.
        Assert.Equal(
            "{\n  \"format\": 1,\n  \"values\": {\n    \"B\": {\n      \"int\": 7\n    },\n    \"a\": {\n      \"float\": -0\n    },\n    \"b\": {\n      \"string\": \"True\"\n    },\n    \"c\": {\n      \"float\": \"NaN\"\n    }\n  }\n}\n",
            File.ReadAllText(path).Replace("\r\n", "\n"));
    }

    [Fact]
    public void AnInMemoryStoreWritesNothing()
    {
        var store = PreferenceStore.InMemory();
        var host = new HeadlessHost();
        // Attached on purpose: the frame ends with a pending change and no path to write to, and
        // that must pass quietly.
        store.AttachTo(host.Runtime);
        store.SetInt("a", 1);
        host.Step();
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
    }
}
