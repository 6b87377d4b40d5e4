/*
 * Keeps a set of tuning values in step across three places: private fields, the local preference
 * store and the remote configuration service. The constructor attaches to the service's update
 * event, fills the fields from the store, then runs Updated once itself, so start-up and later
 * updates take the same path. Updated fetches the whole set into locals and passes each to
 * ApplyFloat, ApplyInt or ApplyBool, which compare it with the field and, on a change, log it,
 * overwrite the field and store it. Keys names a parameter for both store and service, and
 * Defaults supplies the fallback for both.
 */
using System.Globalization;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;
using ChainFall.Game.Integration;

namespace ChainFall.Game.Settings;

/// <summary>
/// The nineteen gameplay and advertising parameters that operators tune without a release. Each starts
/// from its stored copy (or its default), then takes every value the remote configuration offers; a
/// change is logged, applied at once and stored. Consumers read the properties each time they need a
/// value, so an accepted change is seen at the next read.
/// </summary>
public sealed class RemoteSettingsHandler
{
    /// <summary>
    /// An absolute tolerance, the same for large and small parameters. A held 0.3 ignores a served
    /// 0.3005 but takes 0.302. The test is against the held value, so small steps add up: from
    /// 12.5, a served 12.5005 is ignored and a later 12.5015 is taken.
    /// </summary>
    private const float FloatTolerance = 0.001f;

    private readonly IPreferenceStore _prefs;
    private readonly IRemoteConfigService _remote;
    private readonly DebugLog _log;

    /// <summary>
    /// The type numbers are handed on as served; this class attaches no meaning to them.
    /// </summary>
    private int ad_ContinueType;
    private int ad_CrystalsMultType;
    private int ad_EndLevelType;
    private float ad_InterTimeout;
    private float ad_RewardTimeout;
    private int ad_EndLevelStartFrom;

    /// <summary>
    /// Raised with the new speed when the remote ball speed changes. Balls take <see cref="BallSpeed"/>
    /// when they are made, so nothing in the game needs it. The generated accessors update the handler
    /// list by compare-and-swap, so concurrent subscribers are safe.
    /// </summary>
    public event EventHandler<float>? BallSpeedChanged;

    /// <summary>
    /// These are explicit fields rather than auto-properties because Updated passes them by ref to
    /// the Apply methods, and a property cannot be passed that way.
    /// </summary>
    private float _ballSpeed;
    private float _endLevelDelay;
    private bool _ballSpawnDelay;
    private float _interstageDelay;
    private float _endLevelTimer;
    private float _indicatorMinimum;
    private float _indicatorMaximum;
    private int _payCrystalsAmount;
    private float _trajectoryWidth;
    private float _trajectoryLength;
    private float _ballMassZeroTimer;
    private int _dominosLeftCount;
    private bool _payCrystalsOnLoose;
    // Set once and never cleared: every accepted change replaces the current value at once.
    private readonly bool _setImmediately;

    public RemoteSettingsHandler(IPreferenceStore prefs, IRemoteConfigService remote, DebugLog log)
    {
        // The null checks come before the subscription below, so a rejected construction leaves no
        // half-built handler attached to the service.
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _remote = remote ?? throw new ArgumentNullException(nameof(remote));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // Must be set before the Updated call at the end of the constructor. While it is false,
        // the Apply methods would log and store a change but leave the field as it was.
        _setImmediately = true;
        _remote.Updated += Updated;

        // The fields are filled directly, without logging or raising anything. This has to precede
        // Updated, which compares against them: starting from zeros, it would report nearly the
        // whole set as changed at every start.
        _ballSpeed = _prefs.GetFloat(Keys.BallSpeed, Defaults.BallSpeed);
        _endLevelDelay = _prefs.GetFloat(Keys.EndLevelDelay, Defaults.EndLevelDelay);
        // With no stored entry the text "true" is parsed and decides the result; the last argument
        // counts only when a stored text cannot be parsed. The two must therefore say the same
        // thing, so change them together.
        _ballSpawnDelay = ReadStoredBool(Keys.BallSpawnDelay, "true", Defaults.BallSpawnDelay);
        _interstageDelay = _prefs.GetFloat(Keys.InterstageDelay, Defaults.InterstageDelay);
        _endLevelTimer = _prefs.GetFloat(Keys.EndLevelTimer, Defaults.EndLevelTimer);
        _indicatorMinimum = _prefs.GetFloat(Keys.IndicatorMinimum, Defaults.IndicatorMinimum);
        _indicatorMaximum = _prefs.GetFloat(Keys.IndicatorMaximum, Defaults.IndicatorMaximum);
        _payCrystalsAmount = _prefs.GetInt(Keys.PayCrystalsAmount, Defaults.PayCrystalsAmount);
        _trajectoryWidth = _prefs.GetFloat(Keys.TrajectoryWidth, Defaults.TrajectoryWidth);
        _trajectoryLength = _prefs.GetFloat(Keys.TrajectoryLength, Defaults.TrajectoryLength);
        _ballMassZeroTimer = _prefs.GetFloat(Keys.BallMassZeroTimer, Defaults.BallMassZeroTimer);
        _dominosLeftCount = _prefs.GetInt(Keys.DominosLeftCount, Defaults.DominosLeftCount);
        ad_ContinueType = _prefs.GetInt(Keys.AdContinueType, Defaults.AdContinueType);
        ad_EndLevelType = _prefs.GetInt(Keys.AdEndLevelType, Defaults.AdEndLevelType);
        ad_CrystalsMultType = _prefs.GetInt(Keys.AdCrystalsMultType, Defaults.AdCrystalsMultType);
        ad_InterTimeout = _prefs.GetFloat(Keys.AdInterTimeout, Defaults.AdInterTimeout);
        ad_RewardTimeout = _prefs.GetFloat(Keys.AdRewardTimeout, Defaults.AdRewardTimeout);
        ad_EndLevelStartFrom = _prefs.GetInt(Keys.AdEndLevelStartFrom, Defaults.AdEndLevelStartFrom);
        _payCrystalsOnLoose = ReadStoredBool(Keys.PayCrystalsOnLoose, "false", Defaults.PayCrystalsOnLoose);

        // Brings the stored values up to date before a consumer can read them. With 12.5 stored
        // and 14 served, BallSpeed is already 14 when construction ends, and 14 is stored for the
        // next start. No consumer holds the object yet, so the starting speed has to be read from
        // the property rather than awaited from the event.
        Updated();
    }

    public int AdContinueType => ad_ContinueType;
    public int AdCrystalsMultType => ad_CrystalsMultType;
    public int AdEndLevelType => ad_EndLevelType;
    public float AdInterTimeout => ad_InterTimeout;
    public float AdRewardTimeout => ad_RewardTimeout;
    public int AdEndLevelStartFrom => ad_EndLevelStartFrom;
    public float BallSpeed => _ballSpeed;
    public float EndLevelDelay => _endLevelDelay;
    public bool BallSpawnDelay => _ballSpawnDelay;
    public float InterstageDelay => _interstageDelay;
    public float EndLevelTimer => _endLevelTimer;
    public float IndicatorMinimum => _indicatorMinimum;
    public float IndicatorMaximum => _indicatorMaximum;
    public int PayCrystalsAmount => _payCrystalsAmount;
    public float TrajectoryWidth => _trajectoryWidth;
    public float TrajectoryLength => _trajectoryLength;
    public float BallMassZeroTimer => _ballMassZeroTimer;
    public int DominosLeftCount => _dominosLeftCount;
    public bool PayCrystalsOnLoose => _payCrystalsOnLoose;

    /// <summary>
    /// Takes every value the remote configuration offers, in table order; a key it holds nothing for
    /// counts as its default, so a parameter the operators dropped returns to its default.
    /// </summary>
    public void Updated()
    {
        // Written for every pass, including the constructor's own and those in which no value
        // differs; the lines from the Apply methods show what really changed.
        _log.Write("Remote settings updated!!!");

        // Everything is fetched before anything is compared.
        float ballSpeed = _remote.GetFloat(Keys.BallSpeed, Defaults.BallSpeed);
        // Reading the whole set into locals first means that an exception from one of these reads
        // leaves the fields and the store untouched.
        float endLevelDelay = _remote.GetFloat(Keys.EndLevelDelay, Defaults.EndLevelDelay);
        bool ballSpawnDelay = _remote.GetBool(Keys.BallSpawnDelay, Defaults.BallSpawnDelay);
        float interstageDelay = _remote.GetFloat(Keys.InterstageDelay, Defaults.InterstageDelay);
        float endLevelTimer = _remote.GetFloat(Keys.EndLevelTimer, Defaults.EndLevelTimer);
        float indicatorMinimum = _remote.GetFloat(Keys.IndicatorMinimum, Defaults.IndicatorMinimum);
        float indicatorMaximum = _remote.GetFloat(Keys.IndicatorMaximum, Defaults.IndicatorMaximum);
        int payCrystalsAmount = _remote.GetInt(Keys.PayCrystalsAmount, Defaults.PayCrystalsAmount);
        float trajectoryWidth = _remote.GetFloat(Keys.TrajectoryWidth, Defaults.TrajectoryWidth);
        float trajectoryLength = _remote.GetFloat(Keys.TrajectoryLength, Defaults.TrajectoryLength);
        float ballMassZeroTimer = _remote.GetFloat(Keys.BallMassZeroTimer, Defaults.BallMassZeroTimer);
        int dominosLeftCount = _remote.GetInt(Keys.DominosLeftCount, Defaults.DominosLeftCount);
        int adContinueType = _remote.GetInt(Keys.AdContinueType, Defaults.AdContinueType);
        int adEndLevelType = _remote.GetInt(Keys.AdEndLevelType, Defaults.AdEndLevelType);
        int adCrystalsMultType = _remote.GetInt(Keys.AdCrystalsMultType, Defaults.AdCrystalsMultType);
        float adInterTimeout = _remote.GetFloat(Keys.AdInterTimeout, Defaults.AdInterTimeout);
        float adRewardTimeout = _remote.GetFloat(Keys.AdRewardTimeout, Defaults.AdRewardTimeout);
        int adEndLevelStartFrom = _remote.GetInt(Keys.AdEndLevelStartFrom, Defaults.AdEndLevelStartFrom);
        bool payCrystalsOnLoose = _remote.GetBool(Keys.PayCrystalsOnLoose, Defaults.PayCrystalsOnLoose);

        // The event is raised in the middle of the pass: the new speed is already held and stored,
        // but the parameters below still have their previous values. A handler that reads those
        // would see the old set.
        if (ApplyFloat(ref _ballSpeed, ballSpeed, Keys.BallSpeed, "Ball speed updated! {0}"))
            BallSpeedChanged?.Invoke(this, _ballSpeed);
        ApplyFloat(ref _endLevelDelay, endLevelDelay, Keys.EndLevelDelay, "end level delay updated! {0}");
        ApplyBool(ref _ballSpawnDelay, ballSpawnDelay, Keys.BallSpawnDelay, "ball spawn delay updated! {0}");
        ApplyFloat(ref _interstageDelay, interstageDelay, Keys.InterstageDelay, "interstage delay updated! {0}");
        ApplyFloat(ref _endLevelTimer, endLevelTimer, Keys.EndLevelTimer, "end level timer updated! {0}");
        ApplyFloat(ref _indicatorMinimum, indicatorMinimum, Keys.IndicatorMinimum, "indicator minimum updated! {0}");
        ApplyFloat(ref _indicatorMaximum, indicatorMaximum, Keys.IndicatorMaximum, "indicator maximum updated! {0}");
        // A remote amount of 0 is never taken: continuing a lost stage is never offered for free.
        if (payCrystalsAmount != 0)
            ApplyInt(ref _payCrystalsAmount, payCrystalsAmount, Keys.PayCrystalsAmount, "pay crystals updated! {0}");
        ApplyFloat(ref _trajectoryWidth, trajectoryWidth, Keys.TrajectoryWidth, "trajectory width changed! {0}");
        ApplyFloat(ref _trajectoryLength, trajectoryLength, Keys.TrajectoryLength, "trajectory length updated!");
        ApplyFloat(ref _ballMassZeroTimer, ballMassZeroTimer, Keys.BallMassZeroTimer, "ball mass zero timer updated! {0}");
        // Zero is an ordinary value here, unlike the pay amount above: a served 0 replaces a held
        // 3.
        ApplyInt(ref _dominosLeftCount, dominosLeftCount, Keys.DominosLeftCount, "dominos left count updated! {0}");
        ApplyInt(ref ad_ContinueType, adContinueType, Keys.AdContinueType, "continue ad type updated! {0}");
        ApplyInt(ref ad_EndLevelType, adEndLevelType, Keys.AdEndLevelType, "level end ad type updated! {0}");
        ApplyInt(ref ad_CrystalsMultType, adCrystalsMultType, Keys.AdCrystalsMultType, "crystals mult ad type updated! {0}");
        ApplyFloat(ref ad_InterTimeout, adInterTimeout, Keys.AdInterTimeout, "Inter timeout updated! {0}");
        ApplyFloat(ref ad_RewardTimeout, adRewardTimeout, Keys.AdRewardTimeout, "Reward timeout updated! {0}");
        ApplyInt(ref ad_EndLevelStartFrom, adEndLevelStartFrom, Keys.AdEndLevelStartFrom, "AD level start from updated! {0}");
        ApplyBool(ref _payCrystalsOnLoose, payCrystalsOnLoose, Keys.PayCrystalsOnLoose, "pay crystals on loose updated! {0}");
    }

    /// <summary>
    /// Writes through the ref straight into the caller's field and returns true only when the value
    /// was accepted. With 12.5 held, a served 13 is logged as "13", held, stored and reported as
    /// true, while 12.5004 returns false with no log line and no store write. A served NaN fails
    /// both tests in IsFloatChange and so never replaces the held value.
    /// </summary>
    private bool ApplyFloat(ref float current, float fetched, string key, string line)
    {
        if (!IsFloatChange(current, fetched)) return false;
        // The invariant culture keeps a decimal point in the log whatever the player's locale:
        // 1.08 is written "1.08", not "1,08".
        _log.Write(line, fetched.ToString("G7", CultureInfo.InvariantCulture));
        if (_setImmediately) current = fetched;
        _prefs.SetFloat(key, fetched);
        return true;
    }

    // A stored copy that is NaN (a damaged or hand-edited save) compares false with everything, so the
    // tolerance test alone would keep it for ever; any finite served value replaces it.
    private static bool IsFloatChange(float current, float fetched) =>
        MathF.Abs(fetched - current) > FloatTolerance || (!float.IsFinite(current) && float.IsFinite(fetched));

    /// <summary>
    /// Whole numbers are compared exactly, so a difference of 1 is a change.
    /// </summary>
    private void ApplyInt(ref int current, int fetched, string key, string line)
    {
        // An unchanged value returns before the store is touched, so a repeated update with the
        // same values writes no entries.
        if (fetched == current) return;
        _log.Write(line, fetched.ToString(CultureInfo.InvariantCulture));
        if (_setImmediately) current = fetched;
        _prefs.SetInt(key, fetched);
    }

    private void ApplyBool(ref bool current, bool fetched, string key, string line)
    {
        if (fetched == current) return;
        // These words are both the log text and the stored text. ReadStoredBool must be able to
        // parse them at the next start; bool.TryParse ignores case, so "True" here and "true" in
        // the constructor read alike.
        var text = fetched ? "True" : "False";
        _log.Write(line, text);
        if (_setImmediately) current = fetched;
        _prefs.SetString(key, text);
    }

    // A stored text that is neither word was never written by the game; the default is taken.
    private bool ReadStoredBool(string key, string defaultText, bool fallback) =>
        bool.TryParse(_prefs.GetString(key, defaultText), out var value) ? value : fallback;

    /// <summary>The remote keys, which are also the preference-store keys.</summary>
    public static class Keys
    {
        /// <summary>
        /// Renaming a key moves both sides at once: the value stored under the old name is no
        /// longer read, and the service is asked for the new name.
        /// </summary>
        public const string BallSpeed = "ballSpeed";
        public const string EndLevelDelay = "endLevelDelay";
        public const string BallSpawnDelay = "ballSpawnDelay";
        public const string InterstageDelay = "interstageDelay";
        public const string EndLevelTimer = "endLevelTimer";
        public const string IndicatorMinimum = "indicatorMinimum";
        public const string IndicatorMaximum = "indicatorMaximum";
        public const string PayCrystalsAmount = "payCrystalsAmount";
        public const string TrajectoryWidth = "trajectoryWidth";
        public const string TrajectoryLength = "trajectoryLength";
        public const string BallMassZeroTimer = "ballMassZeroTimer";
        public const string DominosLeftCount = "dominosLeftCount";
        /// <summary>
        /// The prefix is part of the key itself, so it has to match the name used on the remote
        /// side.
        /// </summary>
        public const string AdContinueType = "ad_ContinueType";
        public const string AdEndLevelType = "ad_EndLevelType";
        public const string AdCrystalsMultType = "ad_CrystalsMultType";
        public const string AdInterTimeout = "ad_InterTimeout";
        public const string AdRewardTimeout = "ad_RewardTimeout";
        public const string AdEndLevelStartFrom = "ad_EndLevelStartFrom";
        public const string PayCrystalsOnLoose = "payCrystalsOnLoose";
    }

    /// <summary>The built-in values, used when neither the store nor the remote side holds one.</summary>
    public static class Defaults
    {
        /// <summary>
        /// A changed default also reaches players with a stored copy when the service holds no
        /// value: with 12.5 stored and a new default of 14, the first Updated takes 14. As public
        /// constants, these are compiled into any assembly that uses them, so such an assembly
        /// needs rebuilding after a change.
        /// </summary>
        public const float BallSpeed = 12.5f;
        public const float EndLevelDelay = 1f;
        /// <summary>
        /// Has to agree with the text "true" passed to ReadStoredBool in the constructor.
        /// </summary>
        public const bool BallSpawnDelay = true;
        public const float InterstageDelay = 2f;
        public const float EndLevelTimer = 10f;
        public const float IndicatorMinimum = 0.3f;
        public const float IndicatorMaximum = 1.08f;
        /// <summary>
        /// Must stay non-zero. Updated skips an amount of 0, so with a zero default a parameter
        /// dropped by the operators would keep its last amount instead of returning to the default.
        /// </summary>
        public const int PayCrystalsAmount = 120;
        public const float TrajectoryWidth = 0.1f;
        public const float TrajectoryLength = 9f;
        public const float BallMassZeroTimer = 0.1f;
        public const int DominosLeftCount = 0;
        public const int AdContinueType = 0;
        public const int AdEndLevelType = 0;
        public const int AdCrystalsMultType = 1;
        public const float AdInterTimeout = 30f;
        public const float AdRewardTimeout = 45f;
        public const int AdEndLevelStartFrom = 2;
        /// <summary>
        /// Has to agree with the text "false" passed to ReadStoredBool in the constructor.
        /// </summary>
        public const bool PayCrystalsOnLoose = false;
    }
}
