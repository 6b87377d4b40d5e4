/*
 * Turns the game's progress into analytics events. Reports whose parameters are the same for both
 * services go through Send, which derives the map for service 2 from the typed list. The stage and
 * level reports that carry a "level.step" text build the typed array and the map separately, so a
 * parameter added to one must be added to the other by hand. All of them rely on the version text
 * and service 2 reference that Init stores, and the ad report also keeps the time of the last
 * finished ad.
 */
using System.Globalization;
using ChainFall.Game.Integration.Analytics;

namespace ChainFall.Game.Services.Integration;

// Progress reports. Each writes one log line, then sends the event to analytics service 1 (typed
// parameters) and to analytics service 2 (a name-to-value map), with the parameters in a fixed order
// that the dashboards rely on. Main thread only.
public sealed partial class IntegrationService
{
    public void OpenGame(int coins, int level)
    {
        // Init returns at once when setup is already done. Running it first means the version is
        // filled in and service 1 is initialized before this event is sent, even if the game opens
        // before Start has run.
        Init();
        Log.Write("ads: OPEN GAME coins {0} level {1}", coins, level);
        Send("Open_Game", "Open_Game",
            P.Int("coins", coins), P.Int("level", level), P.Text("version", _appVersion));
    }

    public void LevelStart(int level, int coins)
    {
        Log.Write("ads: LEVEL START level {0} coins {1}", level, coins);
        Send("Level_Start", "Level_Start",
            P.Int("level", level), P.Int("coins", coins), P.Text("version", _appVersion));
    }

    public void MiniLevelStart(int level, int step, int coins, int stepsPassed)
    {
        Log.Write("ads: MINI LEVEL START level {0} step {1} coint {2}", level, step, coins);
        // Send can't be used here because the two services get different parameters: "level.step"
        // goes to service 1 only, and "steps.passed" is a number there but text in the map.
        _services.Analytics1.ReportEvent("Mini_level_start", new[]
        {
            P.Int("level", level), P.Int("step", step), P.Text("level.step", LevelStep(level, step)),
            P.Int("steps.passed", stepsPassed), P.Int("coins", coins), P.Text("version", _appVersion),
        });
        Map("Mini_level_start", ("level", level), ("step", step), ("steps.passed", Text(stepsPassed)),
            ("coins", coins), ("version", _appVersion));
    }

    public void MiniLevelEnd(int level, int step, int coins, int missShoot, int secSession, int stepsPassed)
    {
        Log.Write("ads: MINI LEVEL END level {0} step {1} coins {2} missShoot {3} secSession {4}", level, step, coins, missShoot, secSession);
        _services.Analytics1.ReportEvent("Mini_level_end", new[]
        {
            P.Int("level", level), P.Int("step", step), P.Text("level.step", LevelStep(level, step)),
            P.Int("steps.passed", stepsPassed), P.Int("coins", coins), P.Int("missShoot", missShoot),
            P.Int("secSession", secSession), P.Text("version", _appVersion),
        });
        // As at the stage's start, the map leaves out "level.step" and carries the steps passed as
        // text, so 7 is sent as "7".
        Map("Mini_level_end", ("level", level), ("step", step), ("steps.passed", Text(stepsPassed)),
            ("coins", coins), ("missShoot", missShoot), ("secSession", secSession), ("version", _appVersion));
    }

    public void LevelEnd(int level, int step, int coins, int attemptsCount, int missShoot, int secSession, int stepsPassed)
    {
        Log.Write("ads: LEVEL END level {0} coins {1} attemptsCount {2} missShoot {3} secSession {4}", level, coins, attemptsCount, missShoot, secSession);
        // "attemptsCoun" is the name the dashboards were built with.
        _services.Analytics1.ReportEvent("Level_End", new[]
        {
            P.Int("level", level), P.Int("step", step), P.Text("level.step", LevelStep(level, step)),
            P.Int("steps.passed", stepsPassed), P.Int("coins", coins), P.Int("attemptsCoun", attemptsCount),
            P.Int("missShoot", missShoot), P.Int("secSession", secSession), P.Text("version", _appVersion),
        });
        Map("Level_End", ("level", level), ("step", step), ("steps.passed", Text(stepsPassed)), ("coins", coins),
            ("attemptsCoun", attemptsCount), ("missShoot", missShoot), ("secSession", secSession), ("version", _appVersion));
    }

    public void GameOver(int level, int step, int attemptsCount, int missShoot, int coins, int stepsPassed)
    {
        Log.Write("ads: GAME OVER level {0} step {1} attemptsCount {2} coins {3}", level, step, attemptsCount, coins);
        _services.Analytics1.ReportEvent("Game_over", new[]
        {
            P.Int("level", level), P.Int("step", step), P.Text("level.step", LevelStep(level, step)),
            P.Int("steps.passed", stepsPassed), P.Int("attemptsCount", attemptsCount), P.Int("missShoot", missShoot),
            P.Int("coins", coins), P.Text("version", _appVersion),
        });
        // Unlike the maps of the stage start, stage end and level end reports, this one includes
        // "level.step".
        Map("Game_over", ("level", level), ("step", step), ("level.step", LevelStep(level, step)),
            ("steps.passed", Text(stepsPassed)), ("attemptsCount", attemptsCount), ("missShoot", missShoot),
            ("coins", coins), ("version", _appVersion));
    }

    public void GameOverAction(GameOverAction action, int coins)
    {
        // The member name itself is the reported value, so renaming an enum member changes what
        // analytics receives.
        var name = action.ToString();
        Log.Write("ads: GAME OVER ACTION action {0} coins {1}", name, coins);
        Send("Game_Over_Action", "Game_Over_Action",
            P.Text("action", name), P.Int("coins", coins), P.Text("version", _appVersion));
    }

    /// <summary>Reports a finished ad; called by the service itself.</summary>
    public void AdWatchedEvent(AdType type, AdReason reason)
    {
        float now = Now;
        // The field starts at -1, so the first finished ad reports -1 for "no previous ad". With
        // one ad finished at 40 s and the next at 100 s, the second reports 60. This must be
        // worked out before the field is overwritten below.
        float sincePrevious = _lastAdvTime > 0f ? now - _lastAdvTime : -1f;
        Log.Write("ads: AD WATCHED ACTION type " + type.ToString() + " reason " + reason.ToString());
        // The event name differs between the services here, which is why Send takes two names.
        Send("Ad_Watched_Action", "Ad_Watched",
            P.Text("type", type.ToString()), P.Text("reason", reason.ToString()),
            P.Float("time_from_prev", sincePrevious), P.Text("version", _appVersion));
        _lastAdvTime = now;
    }

    /// <summary>Sends the same parameters to both services.</summary>
    private void Send(string service1Event, string service2Event, params AnalyticsParameter[] parameters)
    {
        _services.Analytics1.ReportEvent(service1Event, parameters);
        // Insertion order is kept, so the map lists the parameters as the caller wrote them. Add
        // throws on a repeated name, and by then service 1 has already received the event.
        var map = new OrderedDictionary<string, object>(parameters.Length);
        foreach (var p in parameters)
        {
            // The arms share no common type, so each value is boxed as its own type and an int
            // stays an int. With only the int and float arms, the ints would be converted to
            // float. A null text is sent as an empty one.
            map.Add(p.Name, p.Type switch
            {
                AnalyticsValueType.Int => p.IntValue,
                AnalyticsValueType.Float => p.FloatValue,
                _ => p.TextValue ?? "",
            });
        }
        (_analytics2 ?? _services.Analytics2).LogEvent(service2Event, map);
    }

    /// <summary>
    /// Sends a hand-built map to service 2 only; the caller reports to service 1 itself. Names must
    /// be unique within a call, because Add throws on a duplicate.
    /// </summary>
    private void Map(string name, params (string Name, object Value)[] parameters)
    {
        var map = new OrderedDictionary<string, object>(parameters.Length);
        foreach (var (key, value) in parameters) map.Add(key, value);
        (_analytics2 ?? _services.Analytics2).LogEvent(name, map);
    }

    /// <summary>
    /// Level 3, step 10 gives "3.10". It has to stay text: read as a number it would equal step 1's
    /// "3.1".
    /// </summary>
    private static string LevelStep(int level, int step) => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", level, step);
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static class P
    {
        public static AnalyticsParameter Int(string name, int value) => AnalyticsParameter.Int(name, value);
        public static AnalyticsParameter Float(string name, float value) => AnalyticsParameter.Float(name, value);
        public static AnalyticsParameter Text(string name, string value) => AnalyticsParameter.Text(name, value);
    }
}
