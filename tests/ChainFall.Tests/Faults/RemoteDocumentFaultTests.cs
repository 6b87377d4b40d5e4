using ChainFall.Engine.Hosting;
using ChainFall.Engine.Core;
using ChainFall.Game.Integration.RemoteConfig;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Utils;
using ChainFall.Testing;

namespace ChainFall.Tests.Faults;

/// <summary>
/// Remote documents an operator's tool might serve by mistake: values of the wrong type, numbers beyond
/// what the type holds, NaN, keys left out. Each bad value falls back to its default with a line naming
/// the key; the good ones are taken; and a game tuned with extreme but valid numbers keeps playing.
/// </summary>
public sealed class RemoteDocumentFaultTests : IDisposable
{
    private readonly string _data = TempFolder.Make("chainfall-remote-fault-");

    public void Dispose()
    {
        TempFolder.Remove(_data);
    }

    private (RemoteSettingsHandler settings, InMemoryPreferenceStore prefs, IReadOnlyList<string> log) Tune(string document, InMemoryPreferenceStore? prefs = null)
    {
        var host = new HeadlessHost();
        var dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
        var file = Path.Combine(_data, "served.json");
        File.WriteAllText(file, document);
        using var remote = new RemoteConfigService(_data, file, dispatcher, host.Runtime.Log);
        remote.Start();
        prefs ??= new InMemoryPreferenceStore();
        var settings = new RemoteSettingsHandler(prefs, remote, host.Runtime.Log);
        return (settings, prefs, host.Runtime.Log.RecentLines());
    }

    [Fact]
    public void EachBadValueFallsBackToItsDefaultNamedOnceAndTheGoodOnesAreTaken()
    {
        var stored = new InMemoryPreferenceStore();
        // Left by an earlier document: a key the new one leaves out goes back to its default.
        stored.SetFloat("indicatorMaximum", 2f);
        stored.SetInt("ad_EndLevelStartFrom", 5);

        var (s, prefs, log) = Tune("""
            {
              "ballSpeed": "fast", "endLevelDelay": 1e39, "ballSpawnDelay": 1, "interstageDelay": 3.4e38,
              "endLevelTimer": "NaN", "indicatorMinimum": null, "payCrystalsAmount": 1e10, "dominosLeftCount": 2.5,
              "ad_ContinueType": 1.0, "ad_EndLevelType": [1], "ad_CrystalsMultType": {"v": 0}, "ad_InterTimeout": -1e30,
              "payCrystalsOnLoose": "true", "trajectoryWidth": 0.25
            }
            """, stored);

        Assert.Equal((12.5f, 1f, true, 10f, 0.3f, 120, 0, 0, 1, false), (s.BallSpeed, s.EndLevelDelay, s.BallSpawnDelay,
            s.EndLevelTimer, s.IndicatorMinimum, s.PayCrystalsAmount, s.DominosLeftCount, s.AdEndLevelType, s.AdCrystalsMultType, s.PayCrystalsOnLoose));
        Assert.Equal((3.4e38f, 1, -1e30f, 0.25f), (s.InterstageDelay, s.AdContinueType, s.AdInterTimeout, s.TrajectoryWidth));
        Assert.Equal((1.08f, 2), (s.IndicatorMaximum, s.AdEndLevelStartFrom));
        Assert.Equal((1.08f, 2), (prefs.GetFloat("indicatorMaximum"), prefs.GetInt("ad_EndLevelStartFrom")));
        Assert.Contains("interstage delay updated! 3.4E+38", log);
        Assert.Contains("continue ad type updated! 1", log);

        string[] bad = ["ballSpeed", "endLevelDelay", "ballSpawnDelay", "endLevelTimer", "indicatorMinimum", "payCrystalsAmount",
            "dominosLeftCount", "ad_EndLevelType", "ad_CrystalsMultType", "payCrystalsOnLoose"];
        foreach (var key in bad)
        {
            var line = Assert.Single(log, l => l.Contains($"\"{key}\" is ", StringComparison.Ordinal));
            Assert.EndsWith("; the default is used for it", line);
        }
        Assert.DoesNotContain(log, l => l.Contains("\"interstageDelay\" is ", StringComparison.Ordinal));
        // A bad value is no change: the stored copies of the two switches stay untouched.
        Assert.False(prefs.HasKey("ballSpawnDelay") || prefs.HasKey("payCrystalsOnLoose"));
    }

    [Theory]
    [InlineData("""{"ballSpeed": NaN}""")]
    [InlineData("""{"ballSpeed": Infinity}""")]
    [InlineData("""{"ballSpeed": 15""")]
    public void ADocumentThatIsNoJsonIsIgnoredWholeAndTheStoredValuesStay(string document)
    {
        var stored = new InMemoryPreferenceStore();
        stored.SetFloat("ballSpeed", 14f);
        var cache = Path.Combine(_data, RemoteConfigService.CacheFileName);
        File.WriteAllText(cache, """{"ballSpeed": 14}""");
        File.SetLastWriteTimeUtc(cache, DateTime.UtcNow.AddMinutes(-5));

        var (s, _, log) = Tune(document, stored);

        Assert.Equal(14f, s.BallSpeed);
        Assert.Contains(log, l => l.Contains("served.json", StringComparison.Ordinal) && l.EndsWith("; the document is ignored", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1e10", "1E+10")]
    [InlineData("3.4e38", "3.4E+38")]
    public void AGameTunedToAnAbsurdBallSpeedKeepsPlayingItsStages(string speed, string logged)
    {
        var document = Path.Combine(_data, "tuned.json");
        File.WriteAllText(document, $"{{\"ballSpeed\": {speed}}}");

        var run = HeadlessRun.Start(Path.Combine(_data, "d"), "--headless", "--bot", "--frames", "2400", "--ads", "off", "--remote-config", document);

        Assert.True(run.Code == 0, run.Error);
        Assert.True(run.Failures.Length == 0, string.Join("\n", run.Failures));
        // Every shot flies off the table: the first stage's tries run out, it is replayed and shot at again.
        Assert.True(run.Count("stage_losses") >= 2, run.Output);
        Assert.True(run.Count("balls_fired") >= 6, run.Output);
        Assert.Contains(run.LogLines, l => l.Contains("Ball speed updated! " + logged, StringComparison.Ordinal));
    }
}
