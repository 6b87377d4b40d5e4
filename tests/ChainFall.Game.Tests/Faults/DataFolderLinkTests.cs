/*
 * Plants symbolic links inside a temporary data folder, runs the game's own storage classes
 * against them, then checks the file each link pointed at. The theory covers writing: it hands one
 * file name at a time to WriteAsTheGameDoes, which picks the class that writes that file. The
 * other two tests cover reading, with targets whose contents would show in a setting, a launch
 * count or an upload if the link were followed. Outside Linux the tests return at once and pass.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Game.Integration.Attribution;
using ChainFall.Game.Integration.RemoteConfig;
using ChainFall.Game.Tests.Integration;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Tests.Faults;

/// <summary>
/// Every file the game writes in its data folder follows one rule: a symbolic link there is not followed
/// out of the folder. The game writes a file of its own in the link's place, and the file the link
/// pointed at is left exactly as it was.
/// </summary>
public sealed class DataFolderLinkTests : IDisposable
{
    private const string Outside = "a file of the player's, outside the data folder\n";
    private readonly string _root = Directory.CreateTempSubdirectory("chainfall-links-").FullName;
    /// <summary>
    /// Nothing creates this folder up front, so each test makes it before planting a link. The
    /// target lies beside it under the same root, outside the data folder but removed with it.
    /// </summary>
    private string Data => Path.Combine(_root, "data");
    private string Target => Path.Combine(_root, "elsewhere.txt");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// These names are both theory rows and the keys of the switch in WriteAsTheGameDoes. A name
    /// with no case there falls to the log writer, which leaves the planted link in place, and the
    /// row fails.
    /// </summary>
    public static readonly TheoryData<string> Files = new()
    {
        "prefs.json",
        "remote-config-cache.json",
        "attribution/install.json",
        "analytics/service1.jsonl",
        "analytics/service2.jsonl",
        "analytics/upload-queue.jsonl",
        "logs/chainfall.log",
        "logs/chainfall.previous.log",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ALinkInTheDataFolderIsReplacedByAFileOfTheGamesOwnAndWhatItPointedAtIsLeftAlone(string file)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(Data, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(Target, Outside);
        File.CreateSymbolicLink(path, Target);

        WriteAsTheGameDoes(file);
        if (file == "logs/chainfall.previous.log") WriteAsTheGameDoes(file); // the second start rotates onto it

        Assert.Equal(Outside, File.ReadAllText(Target));
        // LinkTarget looks at the entry itself and is null for an ordinary file; reading the
        // path's text would follow a link and could not tell the two apart.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.True(new FileInfo(path).Length > 0, $"{file} holds nothing of the game's");
    }

    [Fact]
    public void TheGamesOwnRecordsAreNotReadThroughALink()
    {
        if (!OperatingSystem.IsLinux()) return;
        var cacheTarget = Path.Combine(_root, "tuning.json");
        var recordTarget = Path.Combine(_root, "record.json");
        // Both targets hold valid contents that differ from a fresh start: a ballSpeed of 30
        // against the fallback 12.5, and 7 launches against a first one.
        File.WriteAllText(cacheTarget, """{"ballSpeed": 30}""");
        const string record = """{"installId": "0b5e7a3c-1111-4222-8333-944455556666", "firstLaunch": "2020-01-01T00:00:00Z", "launches": 7}""";
        File.WriteAllText(recordTarget, record);
        Directory.CreateDirectory(Path.Combine(Data, "attribution"));
        File.CreateSymbolicLink(Path.Combine(Data, RemoteConfigService.CacheFileName), cacheTarget);
        File.CreateSymbolicLink(Path.Combine(Data, "attribution", "install.json"), recordTarget);
        var host = new HeadlessHost();
        var dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());

        using (var remote = new RemoteConfigService(Data, null, dispatcher, host.Runtime.Log))
        {
            remote.Start();
            Assert.Equal(12.5f, remote.GetFloat("ballSpeed", 12.5f));
        }
        var attribution = new LocalAttributionService(Data, host.Runtime.Log);
        attribution.StartSdk("developer-key", "AttributionCallbacks");

        Assert.Equal(1, attribution.LaunchCount);
        Assert.NotEqual("0b5e7a3c-1111-4222-8333-944455556666", attribution.InstallId);
        Assert.Equal("""{"ballSpeed": 30}""", File.ReadAllText(cacheTarget));
        Assert.Equal(record, File.ReadAllText(recordTarget));
        // Nor may the link be moved aside as a damaged record; File.Exists follows links, so it
        // would see one under that name too.
        Assert.False(File.Exists(Path.Combine(Data, "attribution", "install.json.unreadable")));
    }

    [Fact]
    public void AQueueFileThatIsALinkIsNeitherReadNorSent()
    {
        if (!OperatingSystem.IsLinux()) return;
        var queue = Path.Combine(Data, "analytics", AnalyticsUploader.QueueFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(queue)!);
        // Shaped like a queued event, so it would be sent as one if the queue were read through
        // the link.
        const string planted = """{"service":"service1","id":"planted","event":{"secret":"of another program"}}""" + "\n";
        File.WriteAllText(Target, planted);
        File.CreateSymbolicLink(queue, Target);
        var log = new DebugLog();

        using var server = new LoopbackServer();
        using (var uploader = new AnalyticsUploader(Data, new Uri($"http://127.0.0.1:{server.Port}/events"), log))
        {
            uploader.Enqueue("service1", """{"event":"Level_Start","id":"e1"}""");
            // Waiting until the queue is sent gives the absence of the planted body below its
            // meaning; checked earlier, it might only be late.
            Assert.True(uploader.WaitUntilSent(TimeSpan.FromSeconds(60)));
        }

        Assert.DoesNotContain(server.Posts(), body => body.Contains("planted"));
        Assert.Single(server.Posts(), body => body.Contains("\"e1\""));
        Assert.Equal(planted, File.ReadAllText(Target));
        Assert.Contains($"analytics upload: {queue} was a link; a link in the data folder is not followed, so a new queue is started", log.RecentLines());
    }

    private void WriteAsTheGameDoes(string file)
    {
        var log = new DebugLog();
        switch (file)
        {
            case "prefs.json":
                var store = PreferenceStore.Open(Path.Combine(Data, file), log);
                store.SetInt("collected", 40);
                store.Save();
                break;
            case "remote-config-cache.json":
                // The local settings file gives Start a value to write into the cache.
                File.WriteAllText(Path.Combine(Data, RemoteConfigService.LocalFileName), """{"ballSpeed": 14}""");
                var host = new HeadlessHost();
                var dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
                using (var remote = new RemoteConfigService(Data, null, dispatcher, host.Runtime.Log)) remote.Start();
                break;
            case "attribution/install.json":
                new LocalAttributionService(Data, log).StartSdk("developer-key", "AttributionCallbacks");
                break;
            case "analytics/service1.jsonl":
                new TypedFileAnalytics(Data, log: log).ReportEvent("Level_Start", new[] { AnalyticsParameter.Int("level", 1) });
                break;
            case "analytics/service2.jsonl":
                new MapFileAnalytics(Data, log: log).LogEvent("Level_Start", new OrderedDictionary<string, object> { ["level"] = 1 });
                break;
            case "analytics/upload-queue.jsonl":
                // No server is started on this port, so the event cannot be delivered and has to
                // stay in the queue file.
                using (var uploader = new AnalyticsUploader(Data, new Uri($"http://127.0.0.1:{LoopbackServer.FreePort()}/events"), log))
                    uploader.Enqueue("service1", """{"event":"Level_Start","id":"e1"}""");
                break;
            // Both log names end here. Each call attaches the log file and lets go of it again,
            // like one start of the game, so a second call turns the earlier log into the previous
            // one.
            default:
                using (LogSetup.Attach(log, toStderr: false, DataFolder.At(Data), TextWriter.Null)) log.Write("a line of the game's");
                break;
        }
    }
}
