using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Services;

public class RecordsServiceTests
{
    private static RecordsService Service(AnimationCurve curve, int randomFactor, int startLevel, int endLevel)
    {
        var host = new HeadlessHost();
        var settings = new GameObject("Records").AddComponent<RecordsSettings>();
        settings.Configure(curve, randomFactor, startLevel, endLevel);
        return new RecordsService(new RemoteSettingsHandler(new InMemoryPreferenceStore(), new FakeRemoteConfig(), host.Runtime.Log), settings);
    }

    [Theory]
    [InlineData(1, -1)]      // below the start level: no figure
    [InlineData(2, 75)]      // 2 ÷ (10 − 2) = 0.25 along the curve: the count itself is divided
    [InlineData(4, 50)]
    [InlineData(8, 0)]
    [InlineData(10, 0)]      // 10 ÷ 8 lies past the curve's end, which holds its last value
    [InlineData(40, 0)]      // beyond the end level counts as the end level
    public void TheRestComesFromTheLevelsPassedAlongTheCurve(int levelsPassed, int rest)
    {
        var service = Service(AnimationCurve.Linear(0f, 0f, 1f, 1f), randomFactor: 1, startLevel: 2, endLevel: 10);
        Assert.Equal(rest, service.GetPercentForLevel(levelsPassed));
    }

    [Fact]
    public void TheFigureNeverFallsDuringARunUntilItReachesAHundredPercent()
    {
        var service = Service(AnimationCurve.Linear(0f, 0f, 1f, 1f), randomFactor: 1, startLevel: 0, endLevel: 8);
        // A stored 0 counts as no earlier figure, so the call after 100 % may show less.
        Assert.Equal(new[] { 50, 50, 25, 25, 0, 100 },
            new[] { 4, 2, 6, 1, 8, 0 }.Select(service.GetPercentForLevel));
    }

    [Fact]
    public void TheRandomAddendStaysBelowTheRandomFactor()
    {
        var service = Service(AnimationCurve.Linear(0f, 0.5f, 1f, 0.5f), randomFactor: 5, startLevel: 0, endLevel: 10);
        var results = Enumerable.Range(0, 50).Select(_ => service.GetPercentForLevel(3)).ToList();
        // The first figure is 50 plus 0 to 4; none after it is larger.
        Assert.InRange(results[0], 50, 54);
        Assert.All(results.Zip(results.Skip(1)), p => Assert.True(p.Second <= p.First));
        Assert.All(results, r => Assert.InRange(r, 50, 54));
    }
}
