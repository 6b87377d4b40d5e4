using ChainFall.Engine.Core;
using ChainFall.Game.Services;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Audio;

/// <summary>
/// The game scene's ear on the flow: a chime for each crystal, a jingle when a stage or the level is
/// won, a falling one when a stage is lost.
/// </summary>
public sealed class FlowSounds : Component
{
    private GameFlowService? _flow;
    private CrystalService? _crystals;
    private readonly EventHandler<LevelEventArgs> _stageChanging, _levelChanging, _loose;
    private readonly EventHandler<int> _collected;

    public FlowSounds()
    {
        _stageChanging = (_, e) => { if (e.IsWin) Sounds?.StageWon(); };
        _levelChanging = (_, e) => { if (e.IsWin) Sounds?.LevelWon(); };
        _loose = (_, _) => Sounds?.StageLost();
        _collected = (_, _) => Sounds?.CrystalCollected();
    }

    [Inject]
    public void Init(GameFlowService flow, CrystalService crystals)
    {
        _flow = flow;
        _crystals = crystals;
    }

    protected override void OnEnable()
    {
        if (_flow is not null)
        {
            _flow.OnStageChanging += _stageChanging;
            _flow.OnLevelChanging += _levelChanging;
            _flow.OnLoose += _loose;
        }
        if (_crystals is not null) _crystals.OnCrystalCollected += _collected;
    }

    protected override void OnDisable()
    {
        if (_flow is not null)
        {
            _flow.OnStageChanging -= _stageChanging;
            _flow.OnLevelChanging -= _levelChanging;
            _flow.OnLoose -= _loose;
        }
        if (_crystals is not null) _crystals.OnCrystalCollected -= _collected;
    }

    private GameSounds? Sounds => GameSounds.Of(Runtime);
}
