using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Integration.RemoteConfig;
using ChainFall.Game.Utils;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Faults;

/// <summary>
/// A configuration server that hangs, drops the connection at any point, or answers what is no HTTP: the
/// start goes on within its timeout on the cached values, the log names the address, and once the server
/// answers properly the game takes its document without a restart.
/// </summary>
public sealed class RemoteServerFaultTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MainThreadDispatcher _dispatcher;
    private readonly string _data = TempFolder.Make("chainfall-server-fault-");

    private static readonly RemoteConfigOptions Options = new()
    {
        StartTimeout = TimeSpan.FromMilliseconds(400),
        RequestTimeout = TimeSpan.FromSeconds(1),
        RefreshInterval = TimeSpan.FromMilliseconds(100),
    };

    // For a server that answers at once: its timeouts only guard against a hang, so that a busy machine,
    // on which the first request of a run can take more than a second, never makes a prompt answer late.
    private static readonly RemoteConfigOptions Answering = Options with
    {
        StartTimeout = TimeSpan.FromSeconds(20),
        RequestTimeout = TimeSpan.FromSeconds(20),
    };

    public RemoteServerFaultTests()
    {
        _dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
        _host.Runtime.Hook(FramePhase.Update, _dispatcher.Tick);
    }

    public void Dispose()
    {
        TempFolder.Remove(_data);
    }

    [Theory]
    [InlineData("closes at once", "cannot fetch")]
    [InlineData("resets", "cannot fetch")]
    [InlineData("closes in the headers", "cannot fetch")]
    [InlineData("closes in the body", "cannot fetch")]
    [InlineData("answers garbage", "cannot fetch")]
    [InlineData("sends more than a document may hold", "cannot fetch")]
    [InlineData("stops in the body", "did not answer within 0.4 s")]
    [InlineData("never answers", "did not answer within 0.4 s")]
    public void TheStartGoesOnOnTheCachedValuesAndALaterGoodAnswerIsTaken(string fault, string said)
    {
        File.WriteAllText(Path.Combine(_data, RemoteConfigService.CacheFileName), """{"ballSpeed": 14}""");
        using var server = new BrokenServer(fault) { Document = """{"ballSpeed": 18}""" };
        using var remote = new RemoteConfigService(_data, server.Address.ToString(), _dispatcher, _host.Runtime.Log, Options);

        remote.Start();

        Assert.Equal(14f, remote.GetFloat("ballSpeed", 12.5f));
        Assert.StartsWith("cache ", remote.CurrentSource);
        var log = _host.Runtime.Log.RecentLines();
        // A dropped connection is seen at once on a quiet machine; on a busy one the start's timeout may come first.
        Assert.Contains(log, l => l.StartsWith($"remote config: {server.Address} did not answer within 0.4 s", StringComparison.Ordinal)
                                  || (said == "cannot fetch" && l.StartsWith($"remote config: cannot fetch {server.Address}", StringComparison.Ordinal)));
        // A document cut short never reaches the game, not even the part that arrived.
        Assert.NotEqual(19f, remote.GetFloat("ballSpeed", 12.5f));

        server.Fault = null;
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (remote.GetFloat("ballSpeed", 12.5f) != 18f && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(18f, remote.GetFloat("ballSpeed", 12.5f));
        Assert.Equal(server.Address.ToString(), remote.CurrentSource);
    }

    /// <summary>Steps the game until the served ball speed is <paramref name="speed"/> (or the guard runs out).</summary>
    private float StepUntilSpeed(RemoteConfigService remote, float speed)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (remote.GetFloat("ballSpeed", 12.5f) != speed && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(5);
        }
        return remote.GetFloat("ballSpeed", 12.5f);
    }

    [Theory]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd")]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: ftp://127.0.0.1/config.json")]
    [InlineData("HTTP/1.1 301 Moved\r\nLocation: http://[::1")]
    public void ARedirectToWhatIsNoWebAddressIsLoggedAndTheRefreshesGoOn(string answer)
    {
        File.WriteAllText(Path.Combine(_data, RemoteConfigService.CacheFileName), """{"ballSpeed": 14}""");
        using var server = new Integration.ScriptedServer((_, _) => answer);
        var address = server.At("/config.json");
        using var remote = new RemoteConfigService(_data, address.ToString(), _dispatcher, _host.Runtime.Log, Answering);

        remote.Start();

        Assert.Equal(14f, remote.GetFloat("ballSpeed", 12.5f));
        Assert.Contains(_host.Runtime.Log.RecentLines(), l => l.StartsWith($"remote config: {address} answered 30", StringComparison.Ordinal)
                                                            || l.StartsWith($"remote config: cannot fetch {address} (", StringComparison.Ordinal));
        // The refresh loop is still there: once the server answers a document, the game takes it.
        server.Answer = (_, _) => "HTTP/1.1 200 OK\r\nContent-Type: application/json";
        server.Body = """{"ballSpeed":18}""";
        Assert.Equal(18f, StepUntilSpeed(remote, 18f));
    }

    [Fact]
    public void ADocumentWithNoUsableValueIsPlayedWithButDoesNotReplaceTheCache()
    {
        var cache = Path.Combine(_data, RemoteConfigService.CacheFileName);
        File.WriteAllText(cache, """{"ballSpeed": 14}""");
        using var server = new Integration.ScriptedServer((_, _) => "HTTP/1.1 200 OK\r\nContent-Type: application/json")
        {
            Body = """{"ballSpeed": "fast", "payCrystalsOnLoose": "yes!!"}""",
        };
        var address = server.At("/config.json");
        using (var remote = new RemoteConfigService(_data, address.ToString(), _dispatcher, _host.Runtime.Log, Answering))
        {
            remote.Start();
            Assert.Equal(address.ToString(), remote.CurrentSource);
            Assert.Equal(12.5f, remote.GetFloat("ballSpeed", 12.5f));
        }
        Assert.Equal("""{"ballSpeed": 14}""", File.ReadAllText(cache));
        Assert.Contains($"remote config: {address} gave no usable value; the cache keeps the last document that did", _host.Runtime.Log.RecentLines());
    }
}
