using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Integration.Attribution;

namespace ChainFall.Game.Tests.Integration;

public class LocalAttributionServiceTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("chainfall-attribution-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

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
        Assert.Equal(day1, second.FirstLaunch);
        Assert.Equal(2, second.LaunchCount);
        var record = JsonNode.Parse(File.ReadAllText(second.FilePath))!;
        Assert.Equal(first.InstallId, record["installId"]!.GetValue<string>());
        Assert.Equal(2, record["launches"]!.GetValue<int>());
        Assert.DoesNotContain("Abcdefghij0123456789XY", File.ReadAllText(second.FilePath));
        Assert.Contains($"attribution: first launch of install {first.InstallId} (com.example.chainfall)", _log.RecentLines());
    }

    [Fact]
    public void AnUnreadableRecordIsKeptAsideAndANewInstallRecorded()
    {
        var path = Path.Combine(_data, "attribution", "install.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ broken");

        var s = Launch(DateTimeOffset.UnixEpoch);

        Assert.True(Guid.TryParse(s.InstallId, out _));
        Assert.Equal("{ broken", File.ReadAllText(path + ".unreadable"));
        Assert.Contains(_log.RecentLines(), l => l.StartsWith($"attribution: cannot read {path}"));
    }
}
