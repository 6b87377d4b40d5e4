/*
 * Checks how DataFolder picks the game's data folder from an option, environment variables and the
 * platform, and how it creates that folder. Resolve gets its environment as a lookup function, so
 * the tests pass in made-up variables through Env and leave the real process environment alone.
 * Resolving only works out a path; the disk changes when Create is called on the result, and the
 * tests that call Create work inside a TempFolder.
 */
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// A name that is not listed yields the default tuple, whose value is null, so it looks like an
    /// unset variable.
    /// </summary>
    private static Func<string, string?> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    /// <summary>
    /// The rows go down the order of precedence. An empty CHAINFALL_DATA_DIR counts as unset, a
    /// relative XDG_DATA_HOME is passed over for HOME, and macOS ignores XDG_DATA_HOME.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, DataFolderPlatform, string, DataFolderSource> Cases() => new()
    {
        // option, CHAINFALL_DATA_DIR, XDG_DATA_HOME, HOME, platform → folder, source
        { "/opt/saves", "/var/env-saves", "/xdg", "/home/ann", DataFolderPlatform.Linux, "/opt/saves", DataFolderSource.Option },
        { null, "/var/env-saves", "/xdg", "/home/ann", DataFolderPlatform.Linux, "/var/env-saves", DataFolderSource.Variable },
        { null, "", "/xdg", "/home/ann", DataFolderPlatform.Linux, "/xdg/chainfall", DataFolderSource.Default },
        { null, null, null, "/home/ann", DataFolderPlatform.Linux, "/home/ann/.local/share/chainfall", DataFolderSource.Default },
        { null, null, "relative/xdg", "/home/ann", DataFolderPlatform.Linux, "/home/ann/.local/share/chainfall", DataFolderSource.Default },
        { null, null, "/xdg", "/Users/ann", DataFolderPlatform.MacOS, "/Users/ann/Library/Application Support/ChainFall", DataFolderSource.Default },
        { "/opt/saves", null, null, "/Users/ann", DataFolderPlatform.MacOS, "/opt/saves", DataFolderSource.Option },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheOptionWinsOverTheVariableWhichWinsOverThePlatformDefault(string? option, string? variable, string? xdg, string? home, DataFolderPlatform platform, string expected, DataFolderSource source)
    {
        var env = Env(("CHAINFALL_DATA_DIR", variable!), ("XDG_DATA_HOME", xdg!), ("HOME", home!));
        var folder = DataFolder.Resolve(option, env, platform);
        Assert.Equal(expected, folder.Path);
        Assert.Equal(source, folder.Source);
        Assert.Equal(System.IO.Path.Combine(expected, "prefs.json"), folder.PreferencesFile);
    }

    [Fact]
    public void OnWindowsTheDefaultIsChainFallInLocalAppData()
    {
        var folder = DataFolder.Resolve(null, Env(("LOCALAPPDATA", @"C:\Users\ann\AppData\Local")), DataFolderPlatform.Windows);
        Assert.Equal(System.IO.Path.Combine(@"C:\Users\ann\AppData\Local", "ChainFall"), folder.Path);
    }

    [Fact]
    public void ARelativeOptionIsTakenFromTheWorkingFolder()
    {
        // With no platform argument and no variables, the option alone has to be enough.
        var folder = DataFolder.Resolve("saves", Env());
        Assert.Equal(System.IO.Path.Combine(Environment.CurrentDirectory, "saves"), folder.Path);
    }

    [Fact]
    public void AnEmptyOptionIsRefusedWithAMessageNamingIt()
    {
        // Blanks count as empty here, and the option does not fall through to the default.
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve("  ", Env()));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void ResolvingTouchesNothingAndCreateMakesTheFolder()
    {
        using var temp = new TempFolder();
        var where = temp.File("a/b/chainfall");
        // The parents a and a/b are missing too, so Create has to make the whole chain.
        var folder = DataFolder.Resolve(null, Env(("CHAINFALL_DATA_DIR", where)));
        Assert.False(Directory.Exists(where));
        folder.Create();
        Assert.True(Directory.Exists(where));
        folder.Create(); // a second time is fine
    }

    [Fact]
    public void AFolderThatCannotBeCreatedGivesAMessageNamingIt()
    {
        using var temp = new TempFolder();
        // A regular file cannot have children, so creating a folder beneath it fails.
        File.WriteAllText(temp.File("blocker"), "a file where a folder should be");
        var where = temp.File("blocker/chainfall");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(where, Env()).Create());
        Assert.Contains(where, e.Message);
        Assert.Contains("--data-dir", e.Message);
    }
}
