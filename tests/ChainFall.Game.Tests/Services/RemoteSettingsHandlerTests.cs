using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Services;

public class RemoteSettingsHandlerTests
{
    private readonly InMemoryPreferenceStore _prefs = new();
    private readonly FakeRemoteConfig _remote = new();
    private readonly DebugLog _log = new();

    private RemoteSettingsHandler Create() => new(_prefs, _remote, _log);

    [Fact]
    public void FirstStartWithNothingStoredOrServedTakesEveryDefaultAndOnlyLogsTheUpdate()
    {
        var h = Create();

        Assert.Equal(new[] { "Remote settings updated!!!" }, _log.RecentLines());
        Assert.Empty(_prefs.Writes);
        Assert.Equal(12.5f, h.BallSpeed);
        Assert.Equal(1f, h.EndLevelDelay);
        Assert.True(h.BallSpawnDelay);
        Assert.Equal(2f, h.InterstageDelay);
        Assert.Equal(10f, h.EndLevelTimer);
        Assert.Equal(0.3f, h.IndicatorMinimum);
        Assert.Equal(1.08f, h.IndicatorMaximum);
        Assert.Equal(120, h.PayCrystalsAmount);
        Assert.Equal(0.1f, h.TrajectoryWidth);
        Assert.Equal(9f, h.TrajectoryLength);
        Assert.Equal(0.1f, h.BallMassZeroTimer);
        Assert.Equal(0, h.DominosLeftCount);
        Assert.Equal(0, h.AdContinueType);
        Assert.Equal(0, h.AdEndLevelType);
        Assert.Equal(1, h.AdCrystalsMultType);
        Assert.Equal(30f, h.AdInterTimeout);
        Assert.Equal(45f, h.AdRewardTimeout);
        Assert.Equal(2, h.AdEndLevelStartFrom);
        Assert.False(h.PayCrystalsOnLoose);
    }

    [Fact]
    public void EveryRemoteChangeIsLoggedAppliedAndStoredInTableOrder()
    {
        _remote.Values["payCrystalsOnLoose"] = true;
        _remote.Values["ballSpeed"] = 14f;
        _remote.Values["ad_EndLevelStartFrom"] = 3;
        _remote.Values["trajectoryLength"] = 7.5f;
        _remote.Values["ballSpawnDelay"] = false;
        _remote.Values["indicatorMinimum"] = 0.25f;

        var h = Create();

        Assert.Equal(new[]
        {
            "Remote settings updated!!!",
            "Ball speed updated! 14",
            "ball spawn delay updated! False",
            "indicator minimum updated! 0.25",
            "trajectory length updated!",
            "AD level start from updated! 3",
            "pay crystals on loose updated! True",
        }, _log.RecentLines());
        Assert.Equal(14f, h.BallSpeed);
        Assert.False(h.BallSpawnDelay);
        Assert.True(h.PayCrystalsOnLoose);
        Assert.Equal(3, h.AdEndLevelStartFrom);
        Assert.Equal(14f, _prefs.GetFloat("ballSpeed"));
        Assert.Equal("False", _prefs.GetString("ballSpawnDelay"));
        Assert.Equal("True", _prefs.GetString("payCrystalsOnLoose"));
        Assert.Equal(3, _prefs.GetInt("ad_EndLevelStartFrom"));
        Assert.Equal(7.5f, _prefs.GetFloat("trajectoryLength"));
    }

    [Fact]
    public void AStoredValueTheRemoteSideNoLongerHoldsIsResetToItsDefault()
    {
        _prefs.SetFloat("endLevelTimer", 6f);
        _prefs.SetInt("dominosLeftCount", 2);
        _prefs.Writes.Clear();

        var h = Create();

        Assert.Equal(10f, h.EndLevelTimer);
        Assert.Equal(0, h.DominosLeftCount);
        Assert.Equal(10f, _prefs.GetFloat("endLevelTimer"));
        Assert.Contains("end level timer updated! 10", _log.RecentLines());
        Assert.Contains("dominos left count updated! 0", _log.RecentLines());
    }

    [Fact]
    public void ARemoteCrystalPriceOfZeroIsIgnoredButZeroIsTakenForOtherIntegers()
    {
        _prefs.SetInt("payCrystalsAmount", 80);
        _prefs.SetInt("ad_CrystalsMultType", 1);
        _prefs.SetInt("dominosLeftCount", 3);
        _remote.Values["payCrystalsAmount"] = 0;
        _remote.Values["ad_CrystalsMultType"] = 0;
        _remote.Values["dominosLeftCount"] = 0;

        var h = Create();

        Assert.Equal(80, h.PayCrystalsAmount);
        Assert.Equal(80, _prefs.GetInt("payCrystalsAmount"));
        Assert.DoesNotContain(_log.RecentLines(), l => l.StartsWith("pay crystals updated"));
        Assert.Equal(0, h.AdCrystalsMultType);
        Assert.Equal(0, h.DominosLeftCount);
        Assert.Contains("crystals mult ad type updated! 0", _log.RecentLines());
    }

    [Theory]
    [InlineData(12.5005f, false)]
    [InlineData(12.5009f, false)]
    [InlineData(12.4991f, false)]
    [InlineData(12.502f, true)]
    [InlineData(12.498f, true)]
    public void AFloatMovingByAThousandthOrLessIsNoChange(float served, bool changed)
    {
        _remote.Values["ballSpeed"] = served;
        float? raised = null;

        var h = Create();
        h.BallSpeedChanged += (_, v) => raised = v;
        _remote.RaiseUpdated();

        Assert.Equal(changed ? served : 12.5f, h.BallSpeed);
        Assert.Equal(changed, _prefs.HasKey("ballSpeed"));
        Assert.Equal(changed, _log.RecentLines().Any(l => l.StartsWith("Ball speed updated!")));
        Assert.Null(raised); // the change, if any, was taken at construction
    }

    [Fact]
    public void BallSpeedChangedCarriesTheNewSpeedAfterItWasApplied()
    {
        var h = Create();
        var seen = new List<(object? sender, float value, float property)>();
        h.BallSpeedChanged += (s, v) => seen.Add((s, v, h.BallSpeed));
        _remote.Values["ballSpeed"] = 20f;
        _remote.Values["endLevelDelay"] = 3f;

        _remote.RaiseUpdated();
        _remote.RaiseUpdated();

        Assert.Equal(new[] { ((object?)h, 20f, 20f) }, seen);
        Assert.Equal(3f, h.EndLevelDelay);
        // The second notification brought nothing new.
        Assert.Equal("Remote settings updated!!!", _log.RecentLines()[^1]);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    [InlineData("yes", true)] // never written by the game: the default stands
    public void StoredBooleanTextsIgnoreLetterCase(string stored, bool expected)
    {
        _prefs.SetString("ballSpawnDelay", stored);
        _remote.Values["ballSpawnDelay"] = expected;

        var h = Create();

        Assert.Equal(expected, h.BallSpawnDelay);
        Assert.DoesNotContain(_log.RecentLines(), l => l.StartsWith("ball spawn delay"));
    }

    [Fact]
    public void ARestartStartsFromTheValuesStoredByTheLastRun()
    {
        _remote.Values["interstageDelay"] = 4f;
        _remote.Values["payCrystalsAmount"] = 90;
        _remote.Values["payCrystalsOnLoose"] = true;
        _remote.Values["ad_ContinueType"] = 1;
        Create();

        // The next run starts from the store: with the same remote values nothing is a change.
        var log = new DebugLog();
        var secondRun = new RemoteSettingsHandler(_prefs, _remote, log);

        Assert.Equal(new[] { "Remote settings updated!!!" }, log.RecentLines());
        Assert.Equal(90, secondRun.PayCrystalsAmount);
        Assert.Equal(4f, secondRun.InterstageDelay);
        Assert.True(secondRun.PayCrystalsOnLoose);
        Assert.Equal(1, secondRun.AdContinueType);
    }
}
