using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Integration.Attribution;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Integration;

public class LocalAttributionServiceTests : IDisposable
{
    private readonly string _data = TempFolder.Make("chainfall-attribution-");
    private readonly DebugLog _log = new();

    public void Dispose()
    {
        TempFolder.Remove(_data);
    }

    /// <summary>
    /// Key, debug flag and app id are set before StartSdk, and the app id then appears in the
    /// first-launch log line.
    /// </summary>
    private LocalAttributionService Launch(DateTimeOffset at)
    {
        var s = new LocalAttributionService(_data, _log, () => at);
        s.SetDeveloperKey("Abcdefghij0123456789XY");
        s.SetIsDebug(true);
        s.SetAppId("com.example.chainfall");
        s.StartSdk("Abcdefghij0123456789XY", "AttributionCallbacks");
        return s;
    }

    [Fact]
    public void TheFirstLaunchAndTheInstallIdAreRecordedOnceAndKeptAcrossLaunches()
    {
        var day1 = new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);
        var first = Launch(day1);
        var second = Launch(day1.AddDays(2));

        Assert.Equal(first.InstallId, second.InstallId);
        // The second launch is two days later, so a first launch rewritten on each start would
        // show here.
        Assert.Equal(day1, second.FirstLaunch);
        Assert.Equal(2, second.LaunchCount);
        var record = JsonNode.Parse(File.ReadAllText(second.FilePath))!;
        Assert.Equal(first.InstallId, record["installId"]!.GetValue<string>());
        Assert.Equal(2, record["launches"]!.GetValue<int>());
        // The developer key is handed to the service but must not end up in the record.
        Assert.DoesNotContain("Abcdefghij0123456789XY", File.ReadAllText(second.FilePath));
        Assert.Contains($"attribution: first launch of install {first.InstallId} (com.example.chainfall)", _log.RecentLines());
    }

    public static TheoryData<string, string> UnusableRecords() => new()
    {
        { "broken JSON", "" }, // in the parser's own words
        { "a repeated key", "the key \"installId\" appears twice" },
        { "a folder", "is a folder, not a regular file" },
        { "a named pipe", "is a named pipe, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(UnusableRecords))]
    public void AnUnusableRecordIsKeptAsideNamedAndANewInstallRecorded(string what, string problem)
    {
        var path = Path.Combine(_data, "attribution", "install.json");
        // No service has run yet, so the folder has to be made by hand before something unusable
        // can be put in it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string? content = null;
        switch (what)
        {
            case "broken JSON": content = "{ broken"; break;
            case "a repeated key":
                // Both ids parse as GUIDs, so picking either one would look plausible; the record
                // has to be refused instead.
                content = """{"installId": "8f0e4d52-6a55-4a4b-9a53-0e2f0ad2d0f1", "firstLaunch": "2026-01-01T00:00:00Z", "installId": "00000000-0000-0000-0000-000000000001"}""";
                break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a named pipe":
                if (!OperatingSystem.IsLinux()) return;
                ChainFall.Testing.NamedPipe.Create(path);
                break;
        }
        if (content is not null) File.WriteAllText(path, content);

        var s = Launch(DateTimeOffset.UnixEpoch);
        var again = Launch(DateTimeOffset.UnixEpoch.AddDays(1));

        Assert.True(Guid.TryParse(s.InstallId, out _));
        Assert.Equal(s.InstallId, again.InstallId); // the new record is kept from then on
        Assert.Equal(2, again.LaunchCount);
        // Exactly one such line over both launches: the second run reads the replacement and has
        // nothing to complain of.
        var line = Assert.Single(_log.RecentLines(), l => l.StartsWith($"attribution: cannot read {path} ("));
        Assert.Contains(problem, line);
        // The text cases must survive unchanged. A folder has no text, and reading a pipe that
        // nobody writes to can block, so for those only the path is checked.
        if (content is not null) Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
        else Assert.True(Path.Exists(path + ".unreadable"));
    }
}
