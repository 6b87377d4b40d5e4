/*
 * Checks what the getters of a PreferenceStore return, both in the run that set the values and
 * after a reopen. The tests about persistence save to a temporary file and open a second store on
 * it, so each value passes through the file's text form; the tests about types and defaults use an
 * in-memory store. A getter answers for its own type alone and otherwise returns the default it
 * was given.
 */
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Storage.Preferences;

/// <summary>What the store gives back: each type as it was set (floats bit for bit), a default for a missing or mistyped key, deletions.</summary>
public class PreferenceValueTests
{
    /// <summary>
    /// Values that a text form easily damages: signed zeros, numbers below the normal range such as
    /// 1e-38f, the extremes, and values that are not finite. 16777217f is 2^24 + 1, which a float
    /// cannot hold, so the case really tests 16777216.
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
        var store = PreferenceStore.Open(path);
        store.SetFloat("f", value);
        store.Save();
        // The default of 99 is not among the cases, so a lost or mistyped key cannot pass for a
        // stored 0.
        var read = PreferenceStore.Open(path).GetFloat("f", 99f);
        // Bits are compared because 0f and -0f are equal as numbers, and a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void IntegersAndTextsComeBackAfterAReopen()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("collected", 40);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("ballSpawnDelay", "True");
        store.SetString("empty", "");
        // The key needs escaping as much as the value does, and the value ends in a NUL character,
        // which must not cut it short.
        store.SetString("odd \"key\"\n\t", "line\nbreak, tab\t, quote \", backslash \\, кристалл, 🎲, \0");
        store.Save();

        var again = PreferenceStore.Open(path);
        Assert.Equal(40, again.GetInt("collected"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal("True", again.GetString("ballSpawnDelay"));
        // The non-empty default tells a stored empty text from a missing key.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("line\nbreak, tab\t, quote \", backslash \\, кристалл, 🎲, \0", again.GetString("odd \"key\"\n\t"));
        Assert.Equal(6, again.Count);
    }

    [Fact]
    public void ATextWithABrokenSurrogatePairReadsTheSameInThisRunAndTheNext()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        // A high surrogate without its partner has no valid UTF-8 form and could not survive the
        // file. After the save the running store must already give U+FFFD in its place, so the
        // value does not change between this run and the next.
        store.SetString("name", "a\uD800b");
        store.Save();
        Assert.Equal("a\uFFFDb", store.GetString("name"));
        Assert.Equal("a\uFFFDb", PreferenceStore.Open(path).GetString("name"));
    }

    [Fact]
    public void AGetterReturnsItsDefaultForAMissingKeyOrAKeyHoldingAnotherType()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("n", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "7");
        // Nothing is converted between types: the float 2.5 is not cut to an int, the text "7" is
        // not parsed, and the int 5 is not widened to a float. Each of these reads returns the
        // default.
        Assert.Equal(-1, store.GetInt("missing", -1));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("d", store.GetString("n", "d"));
        // Setting another type replaces the value and its type.
        store.SetString("n", "five");
        // The key now holds a text, so GetInt falls back to 0, its default when none is passed,
        // and not to the earlier 5.
        Assert.Equal(0, store.GetInt("n"));
        Assert.Equal("five", store.GetString("n"));
    }

    [Fact]
    public void DeletingAKeyAndDeletingAllReachTheDisk()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // The key is already on disk from the first save, so this shows that a deletion counts as
        // a change and is written by the next one.
        store.DeleteKey("a");
        store.Save();
        var again = PreferenceStore.Open(path);
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
        // Deletes from a store that loaded its values from the file, not the one that set them.
        again.DeleteAll();
        again.Save();
        Assert.Equal(0, PreferenceStore.Open(path).Count);
    }

    [Fact]
    public void AnInMemoryStoreWritesNothing()
    {
        var store = PreferenceStore.InMemory();
        var host = new HeadlessHost();
        // Attaching and stepping must work without a path; the frame-end save then has nowhere to
        // write and the value stays in memory.
        store.AttachTo(host.Runtime);
        store.SetInt("a", 1);
        host.Step();
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
    }
}
