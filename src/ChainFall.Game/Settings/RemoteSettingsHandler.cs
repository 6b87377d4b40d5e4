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

    /// <summary>
    /// The nineteen parameters in the order in which changes are compared, logged and stored: key, type,
    /// default, log line and the field that holds the value (the store type follows from the type).
    /// </summary>
    public static IReadOnlyList<RemoteParameter> Parameters { get; } = new[]
    {
        RemoteParameter.Float(Keys.BallSpeed, Defaults.BallSpeed, "Ball speed updated! {0}", static h => ref h._ballSpeed),
        RemoteParameter.Float(Keys.EndLevelDelay, Defaults.EndLevelDelay, "end level delay updated! {0}", static h => ref h._endLevelDelay),
        RemoteParameter.Boolean(Keys.BallSpawnDelay, Defaults.BallSpawnDelay, "ball spawn delay updated! {0}", static h => ref h._ballSpawnDelay),
        RemoteParameter.Float(Keys.InterstageDelay, Defaults.InterstageDelay, "interstage delay updated! {0}", static h => ref h._interstageDelay),
        RemoteParameter.Float(Keys.EndLevelTimer, Defaults.EndLevelTimer, "end level timer updated! {0}", static h => ref h._endLevelTimer),
        RemoteParameter.Float(Keys.IndicatorMinimum, Defaults.IndicatorMinimum, "indicator minimum updated! {0}", static h => ref h._indicatorMinimum),
        RemoteParameter.Float(Keys.IndicatorMaximum, Defaults.IndicatorMaximum, "indicator maximum updated! {0}", static h => ref h._indicatorMaximum),
        RemoteParameter.Integer(Keys.PayCrystalsAmount, Defaults.PayCrystalsAmount, "pay crystals updated! {0}", static h => ref h._payCrystalsAmount, RemoteValueRule.Price),
        RemoteParameter.Float(Keys.TrajectoryWidth, Defaults.TrajectoryWidth, "trajectory width changed! {0}", static h => ref h._trajectoryWidth),
        RemoteParameter.Float(Keys.TrajectoryLength, Defaults.TrajectoryLength, "trajectory length updated!", static h => ref h._trajectoryLength),
        RemoteParameter.Float(Keys.BallMassZeroTimer, Defaults.BallMassZeroTimer, "ball mass zero timer updated! {0}", static h => ref h._ballMassZeroTimer),
        RemoteParameter.Integer(Keys.DominosLeftCount, Defaults.DominosLeftCount, "dominos left count updated! {0}", static h => ref h._dominosLeftCount),
        RemoteParameter.Integer(Keys.AdContinueType, Defaults.AdContinueType, "continue ad type updated! {0}", static h => ref h.ad_ContinueType),
        RemoteParameter.Integer(Keys.AdEndLevelType, Defaults.AdEndLevelType, "level end ad type updated! {0}", static h => ref h.ad_EndLevelType),
        RemoteParameter.Integer(Keys.AdCrystalsMultType, Defaults.AdCrystalsMultType, "crystals mult ad type updated! {0}", static h => ref h.ad_CrystalsMultType),
        RemoteParameter.Float(Keys.AdInterTimeout, Defaults.AdInterTimeout, "Inter timeout updated! {0}", static h => ref h.ad_InterTimeout),
        RemoteParameter.Float(Keys.AdRewardTimeout, Defaults.AdRewardTimeout, "Reward timeout updated! {0}", static h => ref h.ad_RewardTimeout),
        RemoteParameter.Integer(Keys.AdEndLevelStartFrom, Defaults.AdEndLevelStartFrom, "AD level start from updated! {0}", static h => ref h.ad_EndLevelStartFrom),
        RemoteParameter.Boolean(Keys.PayCrystalsOnLoose, Defaults.PayCrystalsOnLoose, "pay crystals on loose updated! {0}", static h => ref h._payCrystalsOnLoose),
    };

    // The values fetched by one update, in table order, before any is compared.
    private readonly RemoteValue[] _fetched = new RemoteValue[Parameters.Count];

    public RemoteSettingsHandler(IPreferenceStore prefs, IRemoteConfigService remote, DebugLog log)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _remote = remote ?? throw new ArgumentNullException(nameof(remote));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _setImmediately = true;
        _remote.Updated += Updated;

        foreach (var parameter in Parameters)
        {
            var stored = parameter.ReadStored(_prefs);
            // A refused value kept by an older build (a negative price) is not played with again.
            if (parameter.Refusal(stored) is { } reason)
            {
                LogRefusal(parameter, stored, reason, "stored");
                stored = parameter.Default;
                parameter.Store(_prefs, stored);
            }
            parameter.Assign(this, stored);
        }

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
        _log.Write("Remote settings updated!!!");

        // Everything is fetched before anything is compared.
        for (int i = 0; i < Parameters.Count; i++) _fetched[i] = Parameters[i].Fetch(_remote);

        for (int i = 0; i < Parameters.Count; i++)
        {
            var parameter = Parameters[i];
            var fetched = _fetched[i];
            if (parameter.Refusal(fetched) is { } reason)
            {
                LogRefusal(parameter, fetched, reason, "served");
                continue;
            }
            if (!parameter.IsChange(parameter.Current(this), fetched)) continue;
            _log.Write(parameter.LogLine, parameter.Format(fetched));
            if (_setImmediately) parameter.Assign(this, fetched);
            parameter.Store(_prefs, fetched);
            if (parameter.Key == Keys.BallSpeed) BallSpeedChanged?.Invoke(this, _ballSpeed);
        }
    }

    private void LogRefusal(RemoteParameter parameter, RemoteValue value, string reason, string origin) =>
        _log.Write("remote settings: the {0} \"{1}\" of {2} is refused: {3}; {4}",
            origin, parameter.Key, parameter.Format(value), reason, origin == "served" ? "the current value is kept" : "the default is used");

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
