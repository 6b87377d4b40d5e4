using ChainFall.Launch;
using ChainFall.Testing;

namespace ChainFall.Tests.Launch;

/// <summary>
/// The window's start records what it compiled in the data folder and compiles it ahead on the next start.
/// Each run is a process of its own, as a player's is: the runtime keeps one profile folder a process.
/// </summary>
[Collection(WindowCollection.Name)]
public class StartupJitProfileTests
{
    private const string LevelStart = "ads: LEVEL START level ";

    [WindowFact]
    public void AWindowStartWritesItsProfileOnceTheScenesAreInAndTheNextStartWithItShowsTheSplashAndLoadsTheSameLevel()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");

        var first = ChildProgram.Run(folder.Path, "--data-dir", data, "--log", "--screenshot", folder.File("first.png"), "--frames", "10", "--ads", "off");
        var profile = new FileInfo(Path.Combine(data, StartupJitProfile.FileName));
        Assert.True(profile.Exists && profile.Length > 0, $"no profile after the first start: {first.Error}");
        long recorded = profile.Length;

        var second = ChildProgram.Run(folder.Path, "--data-dir", data, "--log", "--screenshot", folder.File("second.png"), "--frames", "10", "--ads", "off");
        Assert.Equal((0, 0), (first.Code, second.Code));
        foreach (var run in new[] { first, second })
        {
            // The splash comes first, and its line that both scenes are in comes once, after the level has loaded.
            var lines = run.Error.Split('\n');
            int level = Array.FindIndex(lines, l => l.Contains(LevelStart, StringComparison.Ordinal));
            int scenesIn = Array.FindIndex(lines, l => l.Contains("splash: the game and UI scenes are in", StringComparison.Ordinal));
            Assert.True(level >= 0 && scenesIn > level, run.Error);
        }
        Assert.Equal(LevelLine(first.Error), LevelLine(second.Error));
        Assert.True(new FileInfo(profile.FullName).Length > recorded / 2, "the second start wrote a profile that lost most of the first's methods");
    }

    [Fact]
    public void AHeadlessRunLeavesNoProfile()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var run = ChildProgram.Run(folder.Path, "--headless", "--frames", "30", "--ads", "off", "--data-dir", data);
        Assert.True(run.Code == 0, run.Error);
        Assert.False(File.Exists(Path.Combine(data, StartupJitProfile.FileName)));
    }

    [Theory]
    [InlineData("link to a file outside", true)]
    [InlineData("named pipe", true)]
    [InlineData("empty file", true)]
    [InlineData("folder", false)]
    [InlineData("profile", true)]
    [InlineData("nothing", true)]
    public void WhatStandsInTheProfilesPlaceIsNeverFollowedNorWaitedOn(string what, bool usable)
    {
        using var folder = new TempFolder();
        var path = folder.File(StartupJitProfile.FileName);
        var outside = folder.File("elsewhere.txt");
        File.WriteAllText(outside, "the player's own file");
        switch (what)
        {
            case "link to a file outside": File.CreateSymbolicLink(path, outside); break;
            case "named pipe": NamedPipe.Create(path); break;
            case "empty file": File.WriteAllBytes(path, []); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "profile": File.WriteAllBytes(path, [1, 2, 3]); break;
        }

        Assert.Equal(usable, StartupJitProfile.MakeRoom(folder.Path));

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        var left = new FileInfo(path);
        Assert.Null(left.LinkTarget);
        // What is kept: a profile as it was, or the folder; everything else has made room for the runtime's own file.
        Assert.Equal(what is "profile" ? 3 : -1, left.Exists ? left.Length : -1);
        Assert.Equal(what is "folder", Directory.Exists(path));
    }

    private static string LevelLine(string log) => log.Split('\n').First(l => l.Contains(LevelStart, StringComparison.Ordinal)).Trim();
}
