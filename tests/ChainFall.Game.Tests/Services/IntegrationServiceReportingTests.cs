/*
 * Checks what the integration service writes when the game reports something: one log line plus
 * one line in each of two analytics outputs, compared to the letter. The Reports table holds the
 * expected texts, Report turns a row's operation name into the matching service call, and the
 * theory compares the results with the row. Two further tests cover a report made before the first
 * frame and the search for the analytics secret in the written output. They all work through one
 * fixture, which holds the host, the service, the fake mediation and the data folder. Set-up
 * happens on the first frame or on an earlier OpenGame, so a test must decide whether to step the
 * host before it reports.
 */
using ChainFall.Game.Services.Integration;

namespace ChainFall.Game.Tests.Services;

public class IntegrationServiceReportingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// starts with its own fixture and no line from one row can show up in another.
    /// </summary>
    private readonly IntegrationFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The end shared by the expected lines of both services. The comparison is exact, so it holds
    /// only while the fixture's service stamps this very instant, in UTC with three decimals.
    /// </summary>
    private const string Tail = ",\"time\":\"2026-01-02T03:04:05.000Z\"}";

    /// <summary>
    /// Columns: operation name for Report, log line, then the start of the line for service 1 and
    /// for service 2, both without id and time. Service 1 takes parameters as a list with name,
    /// type and value, service 2 as one object. They differ in content too: steps.passed is the
    /// number 7 in the first and the text "7" in the second, and level.step ("3.1" for level 3,
    /// step 1) reaches the second only in Game_over. Spellings such as "coint" and "attemptsCoun"
    /// are part of the expected text.
    /// </summary>
    public static TheoryData<string, string, string, string> Reports => new()
    {
        {
            "OpenGame",
            "ads: OPEN GAME coins 40 level 3",
            "{\"event\":\"Open_Game\",\"params\":[{\"name\":\"coins\",\"type\":\"int\",\"value\":40},{\"name\":\"level\",\"type\":\"int\",\"value\":3},{\"name\":\"version\",\"type\":\"text\",\"value\":\"1.2.3\"}]",
            "{\"event\":\"Open_Game\",\"params\":{\"coins\":40,\"level\":3,\"version\":\"1.2.3\"}"
        },
        {
            "LevelStart",
            "ads: LEVEL START level 3 coins 40",
            "{\"event\":\"Level_Start\",\"params\":[{\"name\":\"level\",\"type\":\"int\",\"value\":3},{\"name\":\"coins\",\"type\":\"int\",\"value\":40},{\"name\":\"version\",\"type\":\"text\",\"value\":\"1.2.3\"}]",
            "{\"event\":\"Level_Start\",\"params\":{\"level\":3,\"coins\":40,\"version\":\"1.2.3\"}"
        },
        {
            "MiniLevelStart",
            "ads: MINI LEVEL START level 3 step 1 coint 40",
            "{\"event\":\"Mini_level_start\",\"params\":[{\"name\":\"level\",\"type\":\"int\",\"value\":3},{\"name\":\"step\",\"type\":\"int\",\"value\":1},{\"name\":\"level.step\",\"type\":\"text\",\"value\":\"3.1\"},{\"name\":\"steps.passed\",\"type\":\"int\",\"value\":7},{\"name\":\"coins\",\"type\":\"int\",\"value\":40},{\"name\":\"version\",\"type\":\"text\",\"value\":\"1.2.3\"}]",
            "{\"event\":\"Mini_level_start\",\"params\":{\"level\":3,\"step\":1,\"steps.passed\":\"7\",\"coins\":40,\"version\":\"1.2.3\"}"
        },
        {
            "MiniLevelEnd",
            "ads: MINI LEVEL END level 3 step 1 coins 12 missShoot 2 secSession 9",
            "{\"event\":\"Mini_level_end\",\"params\":[{\"name\":\"level\",\"type\":\"int\",\"value\":3},{\"name\":\"step\",\"type\":\"int\",\"value\":1},{\"name\":\"level.step\",\"type\":\"text\",\"value\":\"3.1\"},{\"name\":\"steps.passed\",\"type\":\"int\",\"value\":7},{\"name\":\"coins\",\"type\":\"int\",\"value\":12},{\"name\":\"missShoot\",\"type\":\"int\",\"value\":2},{\"name\":\"secSession\",\"type\":\"int\",\"value\":9},{\"name\":\"version\",\"type\":\"text\",\"value\":\"1.2.3\"}]",
            "{\"event\":\"Mini_level_end\",\"params\":{\"level\":3,\"step\":1,\"steps.passed\":\"7\",\"coins\":12,\"missShoot\":2,\"secSession\":9,\"version\":\"1.2.3\"}"
        },
        {
            "LevelEnd",
            "ads: LEVEL END level 3 coins 12 attemptsCount 2 missShoot 4 secSession 61",
            "{\"event\":\"Level_End\",\"params\":[{\"name\":\"level\",\"type\":\"int\",\"value\":3},{\"name\":\"step\",\"type\":\"int\",\"value\":1},{\"name\":\"level.step\",\"type\":\"text\",\"value\":\"3.1\"},{\"name\":\"steps.passed\",\"type\":\"int\",\"value\":7},{\"name\":\"coins\",\"type\":\"int\",\"value\":12},{\"name\":\"attemptsCoun\",\"type\":\"int\",\"value\":2},{\"name\":\"missShoot\",\"type\":\"int\",\"value\":4},{\"name\":\"secSession\",\"type\":\"int\",\"value\":61},{\"name\":\"version\",\"type\":\"text\",\"value\":\"1.2.3\"}]",
            "{\"event\":\"Level_End\",\"params\":{\"level\":3,\"step\":1,\"steps.passed\":\"7\",\"coins\":12,\"attemptsCoun\":2,\"missShoot\":4,\"secSession\":61,\"version\":\"1.2.3\"}"
        },
        {
            "GameOver",
            "ads: GAME OVER level 4 step 1 attemptsCount 2 coins 15",
            "{\"event\":\"Game_over\",\"params\":[{\"name\":\"level\",\"type\":\"int\",\"value\":4},{\"name\":\"step\",\"type\":\"int\",\"value\":1},{\"name\":\"level.step\",\"type\":\"text\",\"value\":\"4.1\"},{\"name\":\"steps.passed\",\"type\":\"int\",\"value\":27},{\"name\":\"attemptsCount\",\"type\":\"int\",\"value\":2},{\"name\":\"missShoot\",\"type\":\"int\",\"value\":3},{\"name\":\"coins\",\"type\":\"int\",\"value\":15},{\"name\":\"version\",\"type\":\"text\",\"value\":\"1.2.3\"}]",
            "{\"event\":\"Game_over\",\"params\":{\"level\":4,\"step\":1,\"level.step\":\"4.1\",\"steps.passed\":\"27\",\"attemptsCount\":2,\"missShoot\":3,\"coins\":15,\"version\":\"1.2.3\"}"
        },
        {
            "GameOverAction",
            "ads: GAME OVER ACTION action CoinsCont coins 80",
            "{\"event\":\"Game_Over_Action\",\"params\":[{\"name\":\"action\",\"type\":\"text\",\"value\":\"CoinsCont\"},{\"name\":\"coins\",\"type\":\"int\",\"value\":80},{\"name\":\"version\",\"type\":\"text\",\"value\":\"1.2.3\"}]",
            "{\"event\":\"Game_Over_Action\",\"params\":{\"action\":\"CoinsCont\",\"coins\":80,\"version\":\"1.2.3\"}"
        },
        {
            "AdWatchedEvent",
            "ads: AD WATCHED ACTION type Rewarded reason CrystalsReward",
            "{\"event\":\"Ad_Watched_Action\",\"params\":[{\"name\":\"type\",\"type\":\"text\",\"value\":\"Rewarded\"},{\"name\":\"reason\",\"type\":\"text\",\"value\":\"CrystalsReward\"},{\"name\":\"time_from_prev\",\"type\":\"float\",\"value\":-1},{\"name\":\"version\",\"type\":\"text\",\"value\":\"1.2.3\"}]",
            "{\"event\":\"Ad_Watched\",\"params\":{\"type\":\"Rewarded\",\"reason\":\"CrystalsReward\",\"time_from_prev\":-1,\"version\":\"1.2.3\"}"
        },
    };

    /// <summary>
    /// The arguments must agree with the numbers in Reports, and their order differs between
    /// operations: OpenGame takes coins before level, LevelStart level before coins. LevelEnd(3, 1,
    /// 12, 2, 4, 61, 7) stands for level, step, coins, attempts, missed shots, seconds and steps
    /// passed. A name without a case calls nothing, and the theory then fails because the log stays
    /// empty.
    /// </summary>
    private void Report(string operation)
    {
        var s = _f.Service;
        switch (operation)
        {
            case "OpenGame": s.OpenGame(40, 3); break;
            case "LevelStart": s.LevelStart(3, 40); break;
            case "MiniLevelStart": s.MiniLevelStart(3, 1, 40, 7); break;
            case "MiniLevelEnd": s.MiniLevelEnd(3, 1, 12, 2, 9, 7); break;
            case "LevelEnd": s.LevelEnd(3, 1, 12, 2, 4, 61, 7); break;
            case "GameOver": s.GameOver(4, 1, 2, 3, 15, 27); break;
            case "GameOverAction": s.GameOverAction(GameOverAction.CoinsCont, 80); break;
            case "AdWatchedEvent": s.AdWatchedEvent(AdType.Rewarded, AdReason.CrystalsReward); break;
        }
    }

    [Theory]
    [MemberData(nameof(Reports))]
    public void EachReportWritesItsLogLineAndOneExactLineToEachService(string operation, string logLine, string service1, string service2)
    {
        _f.Host.Step(); // first frame: set-up
        // Drops what set-up logged, since the assertion below compares the whole list of recent
        // lines and not just the last one.
        _f.Host.Runtime.Log.ClearRecent();

        Report(operation);

        Assert.Equal(new[] { logLine }, _f.Host.Runtime.Log.RecentLines());
        // The id goes between the row's text and the time, so a full line reads event, params, id,
        // time. Comparing with a list of one also proves that the report was not written twice.
        Assert.Equal(new[] { service1 + ",\"id\":\"id1\"" + Tail }, _f.Service1Lines());
        Assert.Equal(new[] { service2 + ",\"id\":\"id2\"" + Tail }, _f.Service2Lines());
    }

    /// <summary>
    /// The host has not been stepped here, so OpenGame itself has to bring the services up before
    /// it can report.
    /// </summary>
    [Fact]
    public void OpenGameSetsTheServicesUpWhenItComesBeforeTheFirstFrame()
    {
        _f.Service.OpenGame(0, 1);
        Assert.Contains("Init 1a2b3c4d Interstitial,RewardedVideo,Banner", _f.Mediation.Calls);
        _f.Host.Step();
        // The first frame would normally do the set-up. Counting calls that start with "Init",
        // whatever their arguments, shows that it does not do so a second time.
        Assert.Single(_f.Mediation.Calls, c => c.StartsWith("Init"));
        // The early report is neither lost during set-up nor repeated by the frame that follows.
        Assert.Single(_f.Service1Lines());
    }

    [Fact]
    public void TheSecretNeverReachesTheLogOrTheAnalyticsFiles()
    {
        _f.Host.Step();
        _f.Service.OpenGame(1, 1);
        var secret = IntegrationFixture.Deployment.AnalyticsSecret;
        Assert.DoesNotContain(_f.Host.Runtime.Log.RecentLines(), l => l.Contains(secret));
        // Searches whatever files exist after the report, subfolders included, so a new output
        // file under the data folder is covered without a change here.
        foreach (var file in Directory.EnumerateFiles(_f.DataFolder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(secret, File.ReadAllText(file));
        // The deployment's text form is checked as well, because logging or interpolating the
        // whole object would otherwise carry the secret along.
        Assert.DoesNotContain(secret, IntegrationFixture.Deployment.ToString());
    }
}
