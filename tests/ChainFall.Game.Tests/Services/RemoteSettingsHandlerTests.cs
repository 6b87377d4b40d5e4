/*
 * Checks how the settings handler combines three sources for each parameter: the built-in default,
 * the copy stored by an earlier run and the value served remotely. Constructing a handler loads
 * the stored copies and then runs one update; later updates come from RaiseUpdated on the remote
 * fake. An update compares served values with current ones and, for each change, logs a line,
 * applies the value and stores it. The Parameters table drives the per-key test and, through Rows,
 * the tests of order. Those pass one journal to both fakes to see reads, writes and log lines in a
 * single sequence.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Services;

public class RemoteSettingsHandlerTests
{
    private readonly InMemoryPreferenceStore _prefs = new();
    private readonly FakeRemoteConfig _remote = new();
    private readonly DebugLog _log = new();

    /// <summary>
    /// The constructor already loads and compares, so a test must fill the store and the remote
    /// values before calling this.
    /// </summary>
    private RemoteSettingsHandler Create() => new(_prefs, _remote, _log);

    /// <summary>
    /// With nothing served the remote side answers with the defaults, which equal the starting
    /// values. No parameter counts as changed, so nothing is stored.
    /// </summary>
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

    /// <summary>
    /// The nineteen parameters in the order they are compared, logged and stored: key, built-in default,
    /// a served value, the store type it is kept as, and the log lines for the served value and for the default.
    /// </summary>
    public static readonly TheoryData<string, object, object, string, string, string> Parameters = new()
    {
        { "ballSpeed", 12.5f, 14.25f, "float", "Ball speed updated! 14.25", "Ball speed updated! 12.5" },
        { "endLevelDelay", 1f, 1.75f, "float", "end level delay updated! 1.75", "end level delay updated! 1" },
        { "ballSpawnDelay", true, false, "text", "ball spawn delay updated! False", "ball spawn delay updated! True" },
        { "interstageDelay", 2f, 2.5f, "float", "interstage delay updated! 2.5", "interstage delay updated! 2" },
        { "endLevelTimer", 10f, 7f, "float", "end level timer updated! 7", "end level timer updated! 10" },
        { "indicatorMinimum", 0.3f, 0.35f, "float", "indicator minimum updated! 0.35", "indicator minimum updated! 0.3" },
        { "indicatorMaximum", 1.08f, 1.2f, "float", "indicator maximum updated! 1.2", "indicator maximum updated! 1.08" },
        { "payCrystalsAmount", 120, 90, "int", "pay crystals updated! 90", "pay crystals updated! 120" },
        // Seven significant digits, not the shortest round-trip text (0.33333334).
        { "trajectoryWidth", 0.1f, 1f / 3f, "float", "trajectory width changed! 0.3333333", "trajectory width changed! 0.1" },
        { "trajectoryLength", 9f, 7.5f, "float", "trajectory length updated!", "trajectory length updated!" },
        { "ballMassZeroTimer", 0.1f, 0.25f, "float", "ball mass zero timer updated! 0.25", "ball mass zero timer updated! 0.1" },
        { "dominosLeftCount", 0, 2, "int", "dominos left count updated! 2", "dominos left count updated! 0" },
        { "ad_ContinueType", 0, 1, "int", "continue ad type updated! 1", "continue ad type updated! 0" },
        { "ad_EndLevelType", 0, 2, "int", "level end ad type updated! 2", "level end ad type updated! 0" },
        { "ad_CrystalsMultType", 1, 0, "int", "crystals mult ad type updated! 0", "crystals mult ad type updated! 1" },
        { "ad_InterTimeout", 30f, 20f, "float", "Inter timeout updated! 20", "Inter timeout updated! 30" },
        { "ad_RewardTimeout", 45f, 60f, "float", "Reward timeout updated! 60", "Reward timeout updated! 45" },
        { "ad_EndLevelStartFrom", 2, 4, "int", "AD level start from updated! 4", "AD level start from updated! 2" },
        { "payCrystalsOnLoose", false, true, "text", "pay crystals on loose updated! True", "pay crystals on loose updated! False" },
    };

    /// <summary>
    /// Lets the table test read a property by its key. The keys must match the first column of
    /// Parameters; one that is missing here throws when its row runs.
    /// </summary>
    private static readonly Dictionary<string, Func<RemoteSettingsHandler, object>> Property = new()
    {
        ["ballSpeed"] = h => h.BallSpeed,
        ["endLevelDelay"] = h => h.EndLevelDelay,
        ["ballSpawnDelay"] = h => h.BallSpawnDelay,
        ["interstageDelay"] = h => h.InterstageDelay,
        ["endLevelTimer"] = h => h.EndLevelTimer,
        ["indicatorMinimum"] = h => h.IndicatorMinimum,
        ["indicatorMaximum"] = h => h.IndicatorMaximum,
        ["payCrystalsAmount"] = h => h.PayCrystalsAmount,
        ["trajectoryWidth"] = h => h.TrajectoryWidth,
        ["trajectoryLength"] = h => h.TrajectoryLength,
        ["ballMassZeroTimer"] = h => h.BallMassZeroTimer,
        ["dominosLeftCount"] = h => h.DominosLeftCount,
        ["ad_ContinueType"] = h => h.AdContinueType,
        ["ad_EndLevelType"] = h => h.AdEndLevelType,
        ["ad_CrystalsMultType"] = h => h.AdCrystalsMultType,
        ["ad_InterTimeout"] = h => h.AdInterTimeout,
        ["ad_RewardTimeout"] = h => h.AdRewardTimeout,
        ["ad_EndLevelStartFrom"] = h => h.AdEndLevelStartFrom,
        ["payCrystalsOnLoose"] = h => h.PayCrystalsOnLoose,
    };

    /// <summary>
    /// The table as plain rows: index 0 is the key, 1 the default, 2 the served value, 3 the store
    /// type, 4 the served log line and 5 the default log line.
    /// </summary>
    private static IEnumerable<object[]> Rows => Parameters;

    /// <summary>What the store holds for a value: booleans as their text form.</summary>
    private static object StoredForm(object value) => value is bool b ? (b ? "True" : "False") : value;

    /// <summary>
    /// Takes one parameter through three updates: back to its default, on to a served value, and
    /// the same value again. The other eighteen have nothing stored or served, so they stay at
    /// their defaults and the log holds lines for the tested key alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parameters))]
    public void EachParameterIsReadByItsKeyAndTypeThenLoggedAppliedAndStoredAsItsStoreType(
        string key, object defaultValue, object served, string storeType, string servedLine, string defaultLine)
    {
        // Left in the store by an earlier run, no longer served: the parameter returns to its default.
        switch (StoredForm(served))
        {
            // The case follows the runtime type of the boxed value. A boolean has already become
            // "True" or "False" and so arrives as a string.
            case float f: _prefs.SetFloat(key, f); break;
            case int i: _prefs.SetInt(key, i); break;
            case string s: _prefs.SetString(key, s); break;
        }
        // The setup above was recorded as a write too; clearing it leaves only what the handler
        // stores.
        _prefs.Writes.Clear();
        var h = Create();
        Assert.Equal(new[] { "Remote settings updated!!!", defaultLine }, _log.RecentLines());
        Assert.Equal(defaultValue, Property[key](h));
        Assert.Equal(storeType, _prefs.TypeOf(key));
        Assert.Equal(StoredForm(defaultValue), _prefs.Raw(key));

        // Served again: taken at once and stored.
        _log.ClearRecent();
        _remote.Values[key] = served;
        _remote.RaiseUpdated();
        Assert.Equal(new[] { "Remote settings updated!!!", servedLine }, _log.RecentLines());
        Assert.Equal(served, Property[key](h));
        // One write from the start, which put the default back, and one from this update.
        Assert.Equal(new[] { key, key }, _prefs.Writes);
        Assert.Equal(storeType, _prefs.TypeOf(key));
        Assert.Equal(StoredForm(served), _prefs.Raw(key));

        // The same value once more is no change.
        _remote.RaiseUpdated();
        // The log was not cleared, so the notice being last shows that no parameter line followed
        // it.
        Assert.Equal("Remote settings updated!!!", _log.RecentLines()[^1]);
        Assert.Equal(2, _prefs.Writes.Count);
    }

    [Fact]
    public void ChangesAreComparedLoggedAndStoredInTableOrderAfterEveryValueWasFetched()
    {
        var journal = new List<string>();
        var prefs = new InMemoryPreferenceStore(journal);
        var remote = new FakeRemoteConfig(journal);
        var log = new DebugLog();
        var h = new RemoteSettingsHandler(prefs, remote, log);
        // Attached after construction, so the start's log lines never reach the journal; its store
        // and remote reads do, and the Clear below drops them.
        log.LineWritten += line => journal.Add("log " + line);
        h.BallSpeedChanged += (sender, speed) =>
            journal.Add($"raised {speed} by {(ReferenceEquals(sender, h) ? "the handler" : sender)}, property {h.BallSpeed}");
        // The table holds each value boxed in its own type, and the fake finds a value only when
        // it is read as that type.
        foreach (var row in Rows) remote.Values[(string)row[0]] = row[2];
        journal.Clear();

        remote.RaiseUpdated();

        var expected = new List<string> { "log Remote settings updated!!!" };
        // All nineteen reads come before the first change is handled, so a listener that reacts to
        // one change cannot run halfway through the fetching.
        expected.AddRange(Rows.Select(r => "remote get " + r[0]));
        foreach (var row in Rows)
        {
            expected.Add("log " + row[4]);
            expected.Add("store set " + row[0]);
            // The event comes right after the speed is stored and before the next parameter is
            // handled, and the property already has the new value.
            if ((string)row[0] == "ballSpeed") expected.Add("raised 14.25 by the handler, property 14.25");
        }
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void TheStartReadsEveryStoredCopyBeforeItAsksTheRemoteSideAndListensForLaterUpdates()
    {
        var journal = new List<string>();
        var prefs = new InMemoryPreferenceStore(journal);
        var remote = new FakeRemoteConfig(journal);
        prefs.SetFloat("ballSpeed", 14.25f);
        remote.Values["ballSpeed"] = 14.25f;
        // Drops the "store set" entry made by the test's own setup, leaving the handler's calls.
        journal.Clear();

        var h = new RemoteSettingsHandler(prefs, remote, _log);

        // The first remote read splits the journal: what lies before it is the loading, what
        // follows is the update.
        int firstRemote = journal.FindIndex(e => e.StartsWith("remote get ", StringComparison.Ordinal));
        // Both sides are sorted, so each key must be read exactly once but in no fixed order. The
        // remote reads below must keep the table's order, and with nothing after them they also
        // show that nothing was stored.
        Assert.Equal(Rows.Select(r => "store get " + r[0]).Order(), journal.Take(firstRemote).Order());
        Assert.Equal(Rows.Select(r => "remote get " + r[0]), journal.Skip(firstRemote));
        // The stored copy was loaded before the comparison: the same served speed is no change.
        Assert.Equal(new[] { "Remote settings updated!!!" }, _log.RecentLines());

        remote.Values["ballSpeed"] = 16f;
        remote.RaiseUpdated();
        Assert.Equal(16f, h.BallSpeed);
    }

    [Fact]
    public void ARemoteCrystalPriceOfZeroIsIgnoredButZeroIsTakenForOtherIntegers()
    {
        // Each stored value differs from the served 0. The price stays at 80, while the other two
        // go from 1 and 3 to 0, so the exception belongs to the price and not to integers in
        // general.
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

    /// <summary>
    /// A negative price leaves both the current value and the store alone, as a zero does, but the
    /// log must name the key and the refused number. The lowest int is included to check that its
    /// text is written in full.
    /// </summary>
    [Theory]
    [InlineData(-1, "-1")]
    [InlineData(-1_000_000, "-1000000")]
    [InlineData(int.MinValue, "-2147483648")]
    public void ANegativeCrystalPriceIsRefusedWithOneLineNamingTheKeyAndNeverStored(int served, string text)
    {
        _prefs.SetInt("payCrystalsAmount", 80);
        _prefs.Writes.Clear();
        _remote.Values["payCrystalsAmount"] = served;

        var h = Create();

        Assert.Equal(80, h.PayCrystalsAmount);
        Assert.Equal(80, _prefs.GetInt("payCrystalsAmount"));
        Assert.Empty(_prefs.Writes);
        Assert.Equal(new[]
        {
            "Remote settings updated!!!",
            $"remote settings: the served \"payCrystalsAmount\" of {text} is refused: a price cannot be negative; the current value is kept",
        }, _log.RecentLines());
    }

    /// <summary>
    /// The stored value is checked while loading, so its refusal is logged before the update
    /// notice. The default then replaces it in the store without a "pay crystals updated" line.
    /// </summary>
    [Fact]
    public void ANegativePriceKeptByAnEarlierRunIsReplacedByTheDefaultAtStart()
    {
        _prefs.SetInt("payCrystalsAmount", -1_000_000);

        var h = Create();

        Assert.Equal(120, h.PayCrystalsAmount);
        Assert.Equal(120, _prefs.GetInt("payCrystalsAmount"));
        Assert.Equal(new[]
        {
            "remote settings: the stored \"payCrystalsAmount\" of -1000000 is refused: a price cannot be negative; the default is used",
            "Remote settings updated!!!",
        }, _log.RecentLines());
    }

    /// <summary>
    /// A change must exceed 0.001 in either direction: 0.001 itself leaves the speed at 0, while
    /// 0.0011 is applied, logged, stored and raised. A difference within the tolerance must cause
    /// none of these four effects.
    /// </summary>
    [Theory]
    [InlineData(0.001f, false)]    // exactly the tolerance: not more than it
    [InlineData(-0.001f, false)]
    [InlineData(0.0005f, false)]
    [InlineData(0.0011f, true)]
    [InlineData(-0.0011f, true)]
    public void AFloatMovingByAThousandthOrLessIsNoChange(float served, bool changed)
    {
        // Starting from 0, so the difference is the served value itself, to the last bit.
        _prefs.SetFloat("ballSpeed", 0f);
        // Served as well as stored, because an absent remote value would count as the default 12.5
        // and move the speed away from 0 at the start.
        _remote.Values["ballSpeed"] = 0f;
        var h = Create();
        _prefs.Writes.Clear();
        _log.ClearRecent();
        // Stays null unless the event fires, which sets "not raised" apart from a raised 0.
        float? raised = null;
        h.BallSpeedChanged += (_, v) => raised = v;

        _remote.Values["ballSpeed"] = served;
        _remote.RaiseUpdated();

        Assert.Equal(changed ? served : 0f, h.BallSpeed);
        Assert.Equal(changed ? new[] { "ballSpeed" } : Array.Empty<string>(), _prefs.Writes);
        Assert.Equal(changed, _log.RecentLines().Any(l => l.StartsWith("Ball speed updated!", StringComparison.Ordinal)));
        Assert.Equal(changed ? served : null, raised);
    }

    /// <summary>
    /// A comparison with NaN is false, so testing only whether the difference exceeds the tolerance
    /// would keep a stored NaN for good. The handler has to replace such a value whatever the
    /// difference gives.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AStoredFloatThatIsNotAFiniteNumberGivesWayToAnyFiniteServedValue(float stored)
    {
        _prefs.SetFloat("trajectoryLength", stored);
        _prefs.SetFloat("ad_InterTimeout", stored);
        _remote.Values["ad_InterTimeout"] = 25f;

        var h = Create();

        // Nothing served for the length: its default counts as the served value.
        Assert.Equal(9f, h.TrajectoryLength);
        Assert.Equal(9f, _prefs.GetFloat("trajectoryLength"));
        Assert.Equal(25f, h.AdInterTimeout);
        Assert.Equal(25f, _prefs.GetFloat("ad_InterTimeout"));
        // The lines follow the table's order, where the length comes before the timeout; the
        // length's line carries no number.
        Assert.Equal(new[] { "Remote settings updated!!!", "trajectory length updated!", "Inter timeout updated! 25" }, _log.RecentLines());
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

        // Two updates give one entry: the second finds the speed unchanged, and the new end level
        // delay does not raise this event.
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
        // Serving the expected value makes a wrong read visible as a change line. If "FALSE" fell
        // back to the default true, it would differ from the served false and be logged.
        _remote.Values["ballSpawnDelay"] = expected;

        var h = Create();

        Assert.Equal(expected, h.BallSpawnDelay);
        Assert.DoesNotContain(_log.RecentLines(), l => l.StartsWith("ball spawn delay"));
    }

    [Fact]
    public void ARestartStartsFromTheValuesStoredByTheLastRun()
    {
        // The four values differ from their defaults and cover the store's float, int and text
        // forms.
        _remote.Values["interstageDelay"] = 4f;
        _remote.Values["payCrystalsAmount"] = 90;
        _remote.Values["payCrystalsOnLoose"] = true;
        _remote.Values["ad_ContinueType"] = 1;
        // The handler itself is not needed; what counts is that it stored the served values in
        // _prefs.
        Create();

        // The next run starts from the store: with the same remote values nothing is a change.
        var log = new DebugLog();
        // A separate log keeps the first run's change lines out. If the values had not been
        // stored, this run would start from the defaults and log four changes.
        var secondRun = new RemoteSettingsHandler(_prefs, _remote, log);

        Assert.Equal(new[] { "Remote settings updated!!!" }, log.RecentLines());
        Assert.Equal(90, secondRun.PayCrystalsAmount);
        Assert.Equal(4f, secondRun.InterstageDelay);
        Assert.True(secondRun.PayCrystalsOnLoose);
        Assert.Equal(1, secondRun.AdContinueType);
    }
}
