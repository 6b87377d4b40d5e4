/*
 * Puts something unreadable where the preference file belongs, opens a store on it and checks what
 * is left on disk, in the log and in memory. Damaged content is moved to a time-stamped name,
 * after which the store can save under the original name again. A path that cannot be read at all,
 * such as a folder or a named pipe, stays where it is, and the store works in memory only.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Storage.Preferences;

/// <summary>A save that cannot be read is set aside under its own name and never written over; the store starts empty and says why.</summary>
public class DamagedPreferenceFileTests
{
    /// <summary>
    /// The third value is a piece of the reason expected in the warning. "wrong type" expects the
    /// key's name, so the player can tell which entry was bad.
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
        // A fixed clock makes the time stamp in the new name predictable.
        var store = PreferenceStore.Open(path, log, (f, b) => AtomicFile.WriteAllBytes(f, b), () => new DateTime(2026, 12, 23, 4, 15, 0, DateTimeKind.Utc));

        Assert.Equal(0, store.Count);
        var aside = temp.File("prefs.json.corrupt-20261223-041500");
        Assert.Equal(new[] { "prefs.json.corrupt-20261223-041500" }, temp.Names());
        // The bytes must survive the move, so that the save can still be looked at or mended by
        // hand.
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(log.RecentLines());
        // Includes the closing quote, because the set-aside path starts with this same path and
        // would match without it.
        Assert.Contains(path + "'", warning);
        Assert.Contains(aside, warning);
        Assert.True(warning.Contains(reason), $"{damage}: {warning}");

        store.SetInt("collected", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("collected"));
    }

    [Fact]
    public void ASecondDamagedFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        // One clock for both openings forces the two names to collide.
        var at = () => new DateTime(2026, 12, 23, 4, 15, 0, DateTimeKind.Utc);
        File.WriteAllText(path, "first{");
        PreferenceStore.Open(path, null, (f, b) => AtomicFile.WriteAllBytes(f, b), at);
        File.WriteAllText(path, "second{");
        PreferenceStore.Open(path, null, (f, b) => AtomicFile.WriteAllBytes(f, b), at);
        // Checked after the second opening, which is when the first file could have been lost.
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
        Assert.False(store.WritesToDisk);
        Assert.Contains("cannot read", Assert.Single(log.RecentLines()));
        store.SetInt("collected", 3);
        // Save must do nothing on disk here, yet the value set before it stays readable.
        store.Save();
        Assert.True(Directory.Exists(path));
        Assert.Equal(3, store.GetInt("collected"));
    }

    [Fact]
    public void ANamedPipeWhereTheSaveShouldBeIsNamedAndNeverWaitedOnOrWrittenOver()
    {
        // Elsewhere the test returns at once and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return; // named pipes as the tests make them
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        NamedPipe.Create(path);
        var log = new DebugLog();

        // Reading a pipe that nobody writes to would block, so the file type has to be found out
        // before any read.
        var store = PreferenceStore.Open(path, log);

        Assert.False(store.WritesToDisk);
        Assert.Contains($"cannot read '{path}' ('{path}' is a named pipe, not a regular file)", Assert.Single(log.RecentLines()));
        store.SetInt("collected", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("collected"));
    }
}
