using System.Collections;
using ChainFall.Engine;
using ChainFall.Engine.Routines;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;

namespace ChainFall.Launch;

/// <summary>
/// Takes the choices the panels will offer, after the waits the panels will keep: on to the next stage
/// after the between-stage wait, on to the next level after the level-won wait (with the level-start ad
/// when it is due), and after a lost stage a continue for crystals when that is offered and affordable,
/// else a replay of the level. Until the panels exist, play and the bot go on through this.
/// </summary>
public sealed class PanelChoices : Component
{
    /// <summary>How long a lost stage is shown before the choice is taken.</summary>
    public const float LossDecisionTime = 1.5f;
    /// <summary>How long the level-won panel stays up after it faded in.</summary>
    public const float LevelWonShowTime = 1.5f;

    private GameFlowService? _flow;
    private CrystalService? _crystals;
    private IntegrationService? _ads;
    private RemoteSettingsHandler? _settings;
    private readonly EventHandler<LevelEventArgs> _stageChanging, _levelChanging, _loose;

    public PanelChoices()
    {
        _stageChanging = StageChanging;
        _levelChanging = LevelChanging;
        _loose = Loose;
    }

    public void Init(GameFlowService flow, CrystalService crystals, IntegrationService ads, RemoteSettingsHandler settings)
    {
        _flow = flow;
        _crystals = crystals;
        _ads = ads;
        _settings = settings;
    }

    protected override void OnEnable()
    {
        if (_flow is null) return;
        _flow.OnStageChanging += _stageChanging;
        _flow.OnLevelChanging += _levelChanging;
        _flow.OnLoose += _loose;
    }

    protected override void OnDisable()
    {
        if (_flow is null) return;
        _flow.OnStageChanging -= _stageChanging;
        _flow.OnLevelChanging -= _levelChanging;
        _flow.OnLoose -= _loose;
    }

    private void StageChanging(object? sender, LevelEventArgs args)
    {
        if (args.IsWin) StartRoutine(After(_settings!.InterstageDelay, () => _flow!.StartNextStage()));
    }

    private void LevelChanging(object? sender, LevelEventArgs args)
    {
        if (!args.IsWin) return;
        StartRoutine(After(_settings!.EndLevelDelay + LevelWonShowTime, () =>
        {
            if (_ads!.IsLevelStartAdDue(_flow!.LevelNumber)) _ads.ShowAdvertisement(AdReason.LevelStart);
            _flow!.StartNextLevel();
        }));
    }

    private void Loose(object? sender, LevelEventArgs args)
    {
        _flow!.PauseGameFlow();
        StartRoutine(After(LossDecisionTime, () =>
        {
            var flow = _flow!;
            flow.UnpauseGameFlow();
            if (_settings!.PayCrystalsOnLoose && _crystals!.PayCrystals())
            {
                _ads!.GameOverAction(GameOverAction.CoinsCont, _crystals.CollectedCount);
                flow.Retry();
                return;
            }
            _ads!.GameOverAction(GameOverAction.Restart, _crystals!.CollectedCount);
            if (_ads.IsLevelStartAdDue(flow.LevelNumber)) _ads.ShowAdvertisement(AdReason.LevelStart);
            flow.TryAgain();
        }));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
