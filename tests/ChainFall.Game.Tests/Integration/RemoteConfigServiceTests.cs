using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Integration.RemoteConfig;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Utils;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Integration;

public class RemoteConfigServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MainThreadDispatcher _dispatcher;
    private readonly string _data = TempFolder.Make("chainfall-remote-");
    private readonly List<IDisposable> _owned = new();

    /// <summary>
    /// Short intervals let a change arrive well inside StepUntil's ten seconds. The instance is
    /// shared by the tests, which vary it through "with" copies and so leave it unchanged.
    /// </summary>
    private static readonly RemoteConfigOptions Quick = new()
    {
        StartTimeout = TimeSpan.FromSeconds(5),
        RequestTimeout = TimeSpan.FromSeconds(5),
        RefreshInterval = TimeSpan.FromMilliseconds(100),
        FileSettleTime = TimeSpan.FromMilliseconds(50),
    };

    public RemoteConfigServiceTests()
    {
        _dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
        // Work queued on the dispatcher runs inside Step, on the test's own thread; the thread
        // check on Updated rests on this.
        _host.Runtime.Hook(FramePhase.Update, _dispatcher.Tick);
    }

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        TempFolder.Remove(_data);
    }

    /// <summary>
    /// A null source makes the service look for LocalFileName in the data folder. The service is
    /// registered before it starts, so it is disposed even if Start throws.
    /// </summary>
    private RemoteConfigService Start(string? source, RemoteConfigOptions? options = null)
    {
        var service = new RemoteConfigService(_data, source, _dispatcher, _host.Runtime.Log, options ?? Quick);
        _owned.Add(service);
        service.Start();
        return service;
    }

    private LoopbackServer Serve(string document)
    {
        var server = new LoopbackServer { Document = document };
        _owned.Add(server);
        return server;
    }

    /// <summary>Steps frames until the condition holds; gives up after ten seconds of wall time.</summary>
    private bool StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Limited by wall time, not frames, since servers, timers and file watching run in real
        // time. A frame is stepped before the condition is tested, and the sleep gives background
        // work time between frames.
        while (DateTime.UtcNow < deadline)
        {
            _host.Step();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>
    /// Fetched anew on each use, so an assertion sees the lines logged up to that moment.
    /// </summary>
    private IReadOnlyList<string> Log => _host.Runtime.Log.RecentLines();

    [Fact]
    public void AServedDocumentIsTakenLoggedAndStoredAndALaterChangeArrivesOnTheMainThread()
    {
        var server = Serve("""{"ballSpeed": 15, "payCrystalsOnLoose": true, "dominosLeftCount": 2}""");
        var remote = Start(server.Address.ToString());
        var prefs = new InMemoryPreferenceStore();

        // Built after the service has started; the values are asserted without stepping a frame,
        // so the handler must read them as it is constructed.
        var settings = new RemoteSettingsHandler(prefs, remote, _host.Runtime.Log);

        Assert.Equal(15f, settings.BallSpeed);
        Assert.True(settings.PayCrystalsOnLoose);
        Assert.Equal(2, settings.DominosLeftCount);
        Assert.Contains("Ball speed updated! 15", Log);
        Assert.Contains("pay crystals on loose updated! True", Log);
        Assert.Contains("dominos left count updated! 2", Log);
        Assert.Equal(15f, prefs.GetFloat("ballSpeed"));
        Assert.Equal("True", prefs.GetString("payCrystalsOnLoose"));

        // Zero means not notified yet, so an event that is never raised fails the comparison as
        // surely as one raised on a worker thread.
        int mainThread = Environment.CurrentManagedThreadId, notifiedOn = 0;
        remote.Updated += () => notifiedOn = Environment.CurrentManagedThreadId;
        server.Document = """{"ballSpeed": 18, "payCrystalsOnLoose": true, "dominosLeftCount": 2}""";

        Assert.True(StepUntil(() => settings.BallSpeed == 18f), "the refreshed document never arrived");
        Assert.Equal(mainThread, notifiedOn);
        Assert.Contains("Ball speed updated! 18", Log);
        Assert.Equal(18f, prefs.GetFloat("ballSpeed"));
    }

    [Fact]
    public void AnUnreachableServerStartsTheGameOnTheCachedValues()
    {
        // The cached 14 and 7 differ from the defaults 12.5 and 10 passed below, so falling back
        // to defaults would show.
        File.WriteAllText(Path.Combine(_data, RemoteConfigService.CacheFileName), """{"ballSpeed": 14, "endLevelTimer": 7}""");
        var nobody = new Uri($"http://127.0.0.1:{LoopbackServer.FreePort()}/config.json");

        var remote = Start(nobody.ToString());

        Assert.Equal(14f, remote.GetFloat("ballSpeed", 12.5f));
        Assert.Equal(7f, remote.GetFloat("endLevelTimer", 10f));
        Assert.Contains(Log, l => l.StartsWith("remote config: cannot fetch " + nobody));
    }

    [Fact]
    public void AServerThatNeverAnswersHoldsTheStartOnlyForItsTimeout()
    {
        File.WriteAllText(Path.Combine(_data, RemoteConfigService.CacheFileName), """{"indicatorMaximum": 1.5}""");
        var server = Serve("{}");
        server.Stall = true;

        // The request may take 30 s but the start only 0.3 s, so it is StartTimeout that must
        // release the start, and the log gives that figure.
        var remote = Start(server.Address.ToString(), Quick with { StartTimeout = TimeSpan.FromMilliseconds(300), RequestTimeout = TimeSpan.FromSeconds(30) });

        Assert.Equal(1.5f, remote.GetFloat("indicatorMaximum", 1.08f));
        Assert.Contains(Log, l => l.StartsWith($"remote config: {server.Address} did not answer within 0.3 s; starting on cache "));
    }

    [Fact]
    public void AGoodDocumentIsCachedForTheNextRun()
    {
        var server = Serve("""{"interstageDelay": 3.5}""");
        Start(server.Address.ToString());
        // With the first server gone and the second address unanswered, 3.5 can only come from the
        // cache file the first service left in the shared folder.
        server.Dispose();

        var nextRun = Start($"http://127.0.0.1:{LoopbackServer.FreePort()}/");

        Assert.Equal(3.5f, nextRun.GetFloat("interstageDelay", 2f));
        Assert.StartsWith("cache ", nextRun.CurrentSource);
    }

    [Fact]
    public void AValueOfTheWrongTypeIsIgnoredForItsKeyAndLoggedOnceWithTheSource()
    {
        var path = Path.Combine(_data, "tuning.json");
        // Three keys have a wrong type: text for a number, a fraction for a whole number, and text
        // for a boolean. The other two are accepted: 2 reads as a float, and 3.0 as an integer
        // because it has no fraction.
        File.WriteAllText(path, """{"ballSpeed": "fast", "payCrystalsAmount": 1.5, "ballSpawnDelay": "false", "endLevelDelay": 2, "dominosLeftCount": 3.0}""");
        var remote = Start(path);

        Assert.Equal(12.5f, remote.GetFloat("ballSpeed", 12.5f));
        // Read twice on purpose: Assert.Single below fails if the second read logs the problem
        // again.
        Assert.Equal(12.5f, remote.GetFloat("ballSpeed", 12.5f));
        Assert.Equal(120, remote.GetInt("payCrystalsAmount", 120));
        Assert.True(remote.GetBool("ballSpawnDelay", true));
        Assert.Equal(2f, remote.GetFloat("endLevelDelay", 1f));
        Assert.Equal(3, remote.GetInt("dominosLeftCount", 0));

        Assert.Single(Log, l => l == $"remote config: {path}: \"ballSpeed\" is \"fast\", expected a number; the default is used for it");
        Assert.Contains($"remote config: {path}: \"payCrystalsAmount\" is 1.5, expected a whole number; the default is used for it", Log);
        Assert.Contains($"remote config: {path}: \"ballSpawnDelay\" is \"false\", expected true or false; the default is used for it", Log);
    }

    /// <summary>
    /// A truncated object, valid JSON whose root is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"ballSpeed\": 20,")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ADocumentThatDoesNotParseIsIgnoredAndTheCachedValuesStay(string broken)
    {
        // The cache is written before the local file. The newer of the two wins at start, so in
        // the opposite order the broken document might be passed over without being parsed.
        File.WriteAllText(Path.Combine(_data, RemoteConfigService.CacheFileName), """{"ballSpeed": 13}""");
        var path = Path.Combine(_data, RemoteConfigService.LocalFileName);
        File.WriteAllText(path, broken);

        var remote = Start(null);

        Assert.Equal(13f, remote.GetFloat("ballSpeed", 12.5f));
        Assert.Contains(Log, l => l.StartsWith($"remote config: {path}: ") && l.EndsWith("; the document is ignored"));
        // The broken document must not replace the cache, or the next run would lose its good
        // values.
        Assert.Equal("""{"ballSpeed": 13}""", File.ReadAllText(Path.Combine(_data, RemoteConfigService.CacheFileName)));
    }

    [Fact]
    public void TheLocalFileIsWatchedWhileTheGameRuns()
    {
        var path = Path.Combine(_data, RemoteConfigService.LocalFileName);
        File.WriteAllText(path, """{"trajectoryWidth": 0.2}""");
        var remote = Start(null);
        var settings = new RemoteSettingsHandler(new InMemoryPreferenceStore(), remote, _host.Runtime.Log);
        Assert.Equal(0.2f, settings.TrajectoryWidth);

        File.WriteAllText(path, """{"trajectoryWidth": 0.3}""");

        Assert.True(StepUntil(() => settings.TrajectoryWidth == 0.3f), "the changed file was never read");
        Assert.Contains("trajectory width changed! 0.3", Log);
    }

    [Theory]
    [InlineData(-3600, 16f)]
    [InlineData(3600, 14f)]
    public void AtStartTheNewerOfTheLocalFileAndTheCachedDocumentWins(int localSecondsAfterCache, float expected)
    {
        var cache = Path.Combine(_data, RemoteConfigService.CacheFileName);
        var local = Path.Combine(_data, RemoteConfigService.LocalFileName);
        File.WriteAllText(cache, """{"ballSpeed": 16}"""); // what a server sent in the last run
        File.WriteAllText(local, """{"ballSpeed": 14}""");
        var cachedAt = DateTime.UtcNow.AddHours(-1);
        // Dates are set explicitly because two writes in a row may be too close together to order
        // reliably.
        File.SetLastWriteTimeUtc(cache, cachedAt);
        File.SetLastWriteTimeUtc(local, cachedAt.AddSeconds(localSecondsAfterCache));

        var remote = Start(null);

        Assert.Equal(expected, remote.GetFloat("ballSpeed", 12.5f));
        bool older = localSecondsAfterCache < 0;
        Assert.Equal(older, Log.Contains($"remote config: {local} was last changed before the cached document; starting on cache {cache}"));
        // A winning local file is also copied into the cache, while a losing one leaves it as it
        // was.
        Assert.Equal(older ? """{"ballSpeed": 16}""" : """{"ballSpeed": 14}""", File.ReadAllText(cache));
    }

    [Fact]
    public void ALocalFileInAFolderThatAppearsAfterStartIsReadAsPromised()
    {
        var path = Path.Combine(_data, "tuning", "remote.json");
        // The folder does not exist yet, so its appearance is found by polling, shortened here to
        // 20 ms.
        var remote = Start(path, Quick with { FolderPollInterval = TimeSpan.FromMilliseconds(20) });
        var settings = new RemoteSettingsHandler(new InMemoryPreferenceStore(), remote, _host.Runtime.Log);
        Assert.Contains($"remote config: {path} does not exist; it is read when it appears", Log);

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{"endLevelTimer": 7}""");

        Assert.True(StepUntil(() => settings.EndLevelTimer == 7f), "the file in the new folder was never read");
        Assert.Contains("end level timer updated! 7", Log);

        File.WriteAllText(path, """{"endLevelTimer": 8}"""); // and watched from then on
        Assert.True(StepUntil(() => settings.EndLevelTimer == 8f), "the file was not watched after its folder appeared");
    }

    [Theory]
    [InlineData("a named pipe", "is a named pipe, not a regular file")]
    [InlineData("a device", "is a device, not a regular file")]
    public void ALocalFileThatIsNotARegularFileIsRefusedWithoutHoldingTheStart(string what, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Reading /dev/zero never reaches an end, and opening a pipe for reading blocks until a
        // writer comes, so the service must check the kind of file before reading it.
        var path = what == "a device" ? "/dev/zero" : Path.Combine(_data, "tuning.fifo");
        if (what == "a named pipe") ChainFall.Testing.NamedPipe.Create(path);

        var remote = Start(path);

        Assert.Equal(12.5f, remote.GetFloat("ballSpeed", 12.5f));
        Assert.Contains($"remote config: {path} {problem}; ignored", Log);
    }

    [Theory]
    [InlineData("ftp://example.com/c.json", "--remote-config must be a file path or an http or https address, got 'ftp://example.com/c.json'")]
    [InlineData("ftp://user:hunter2@example.com/c.json?key=s3cret", "--remote-config must be a file path or an http or https address, got 'ftp://example.com/c.json?key=…'")]
    public void OnlyHttpAndHttpsAddressesAreAcceptedWithAMessageInThePlayersWords(string address, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new RemoteConfigService(_data, address, _dispatcher, _host.Runtime.Log));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void AnAddressIsLoggedWithoutItsUserAndPasswordOrItsQueryValuesAndTheUnusedUserIsSaidOnce()
    {
        var port = LoopbackServer.FreePort();
        using var remote = new RemoteConfigService(_data, $"http://player:hunter2@127.0.0.1:{port}/cfg.json?apikey=s3cret&v=2#part", _dispatcher, _host.Runtime.Log,
            new RemoteConfigOptions { StartTimeout = TimeSpan.FromSeconds(20), RefreshInterval = TimeSpan.FromHours(1) });
        remote.Start();

        var lines = _host.Runtime.Log.RecentLines();
        Assert.DoesNotContain(lines, l => l.Contains("hunter2") || l.Contains("s3cret") || l.Contains("player"));
        Assert.Single(lines, "--remote-config: the user and password in the address are not used (they are not sent, and not shown)");
        Assert.Contains(lines, l => l.StartsWith($"remote config: cannot fetch http://127.0.0.1:{port}/cfg.json?apikey=…&v=… (", StringComparison.Ordinal));
    }
}
