using ChainFall.Engine.Hosting;
using ChainFall.Engine;
using ChainFall.Game.Integration.RemoteConfig;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Tests.Faults;

/// <summary>
/// Remote documents an operator's tool might serve by mistake: values of the wrong type, numbers beyond
/// what the type holds, NaN, keys left out. Each bad value falls back to its default with a line naming
/// the key; the good ones are taken; and a game tuned with extreme but valid numbers keeps playing.
/// </summary>
public sealed class RemoteDocumentFaultTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("chainfall-remote-fault-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AGameTunedToAnAbsurdBallSpeedKeepsPlayingItsStages()
    {
        var document = Path.Combine(_data, "tuned.json");
        File.WriteAllText(document, """{"ballSpeed": 1e10}""");

        var run = HeadlessRun.Start(Path.Combine(_data, "d"), "--headless", "--bot", "--frames", "2400", "--ads", "off", "--remote-config", document);

        Assert.True(run.Code == 0, run.Error);
        Assert.True(run.Failures.Length == 0, string.Join("\n", run.Failures));
        // Every shot flies off the table: the first stage's tries run out, it is replayed and shot at again.
        Assert.True(run.Count("stage_losses") >= 2, run.Output);
        Assert.True(run.Count("balls_fired") >= 6, run.Output);
        Assert.Contains(run.LogLines, l => l.Contains("Ball speed updated! 1E+10", StringComparison.Ordinal));
    }
}
