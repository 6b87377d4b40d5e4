using ChainFall.Engine.Container;
using ChainFall.Engine.Storage;
using ChainFall.Game.Levels;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Services;

/// <summary>
/// The referee between the stage grids and everything that reacts to progress. The active grid reports
/// the outcome of each settled shot here (stage won, another try, stage lost) and the panels report the
/// player's choices; the flow drives the level service, keeps and stores the progress counters, reports
/// every step to analytics and raises the events the panels, the trail and the tutorial listen to.
/// </summary>
/// <remarks>
/// The three outcomes are virtual so that a stage can be driven by a flow of its own (the designers'
/// tools and the stage tests use the parameterless constructor for that).
/// </remarks>
public class GameFlowService : IInitializable
{
    public const string LevelsPassedKey = "levelsPassed";
    public const string StepsPassedKey = "stepsPassed";
    public const string AttemptsCountKey = "attemptsCount";

    public event EventHandler<LevelEventArgs>? OnLevelChanging;
    public event EventHandler<LevelEventArgs>? OnStageChanging;
    public event EventHandler<LevelEventArgs>? OnLevelChange;
    public event EventHandler<LevelEventArgs>? OnStageChange;
    public event EventHandler<LevelEventArgs>? OnLoose;
    public event EventHandler<LevelEventArgs>? OnNextTry;
    public event EventHandler<LevelEventArgs>? OnBallFired;

    private readonly CrystalService _crystalService = null!;
    private readonly IntegrationService _adsService = null!;
    private readonly LevelService? _levelService;
    private readonly AsyncProcessor _async = null!;
    private readonly IPreferenceStore _store = null!;
    private bool _waitingForNextStage;
    private int _levelsPassed;
    private int _stepsPassed;
    private int _attempsCount;
    private int _missShoot;
    private int _missShootLevel;
    private float _levelStartTime;
    private float _stageStartTime;
    private bool _paused;
    private readonly EventHandler _ballFired;
    private readonly EventHandler _stageSwitched;

    /// <summary>A flow without collaborators, for a stage driven on its own (the designers' tools, stage tests): its outcomes do nothing unless overridden.</summary>
    public GameFlowService()
    {
        _ballFired = BallFired;
        _stageSwitched = StageSwitched;
    }

    /// <remarks>The common settings are taken as the catalogue offers them; the flow reads its delays from the remote settings.</remarks>
    public GameFlowService(CrystalService crystalService, LevelService levelService, AsyncProcessor async,
        CommonSettings commonSettings, IntegrationService adsService, IPreferenceStore store) : this()
    {
        _ = commonSettings;
        _crystalService = crystalService;
        _levelService = levelService;
        _async = async;
        _adsService = adsService;
        _store = store;
    }

    public int LevelsPassed => _levelsPassed;
    public int StepsPassed => _stepsPassed;
    public bool IsPaused => _paused;
    /// <summary>The level number the player sees and analytics receive: levels passed + 1.</summary>
    public int LevelNumber => _levelsPassed + 1;
    public int AttemptsCount => _attempsCount;
    public int MissShoot => _missShoot;
    public int MissShootLevel => _missShootLevel;

    public void Initialize()
    {
        if (_levelService is null) return;
        Levels.Initialize();
        Levels.OnBallFired += _ballFired;
        _levelsPassed = _store.GetInt(LevelsPassedKey, 0);
        _stepsPassed = _store.GetInt(StepsPassedKey, 0);
        OnLevelChange?.Invoke(this, new LevelEventArgs { IsFirst = true });
        int storedBalance = _store.GetInt(CrystalService.CollectedKey, 0);
        _attempsCount = _store.GetInt(AttemptsCountKey, 0);
        _adsService.OpenGame(storedBalance, LevelNumber);
        _adsService.LevelStart(LevelNumber, storedBalance);
        _adsService.MiniLevelStart(LevelNumber, Levels.CurrentStage, storedBalance, _stepsPassed);
    }

    private (int Level, int Step, int Attempts, int MissShoot, int Seconds, int StepsPassed)? _levelEnd;

    /// <summary>All dominoes are down, or few enough stand. Counted even when ignored.</summary>
    public virtual void StageWin()
    {
        if (_levelService is null) return;
        _stepsPassed++;
        if (_waitingForNextStage || _paused) return;
        _waitingForNextStage = true;
        if (Levels.IsNextStageAvailable())
        {
            OnStageChanging?.Invoke(this, new LevelEventArgs { IsWin = true });
            ReportStageEnd();
        }
        else
        {
            OnLevelChanging?.Invoke(this, new LevelEventArgs { IsWin = true });
            ReportStageEnd();
            // "Level_End" goes out when the level is left: crystals that the last dominoes touch while they
            // settle belong to the level too. Everything else it reports is taken now, at the win.
            _levelEnd = (LevelNumber, Levels.CurrentStage, _attempsCount + 1, _missShootLevel, SecondsSince(_levelStartTime), _stepsPassed);
        }
        _waitingForNextStage = false;
    }

    /// <summary>The shot settled, the stage is undecided and tries remain. Not affected by the pause.</summary>
    public virtual void NextTry()
    {
        if (_levelService is null) return;
        _missShoot++;
        _missShootLevel++;
        OnNextTry?.Invoke(this, new LevelEventArgs());
        Levels.NextTry();
    }

    /// <summary>The shot settled, the stage is undecided and no tries remain.</summary>
    public virtual void StageLoose()
    {
        if (_levelService is null || _paused) return;
        OnStageChanging?.Invoke(this, new LevelEventArgs());
        OnLoose?.Invoke(this, new LevelEventArgs());
        _adsService.GameOver(LevelNumber, Levels.CurrentStage, _attempsCount + 1, _missShootLevel,
            _crystalService.CollectedOnLevel, _stepsPassed);
    }

    /// <summary>On to the next stage of the level: the camera slides there, and <see cref="OnStageChange"/> follows when it arrives.</summary>
    public void StartNextStage()
    {
        _stageStartTime = Now;
        _missShoot = 0;
        Levels.StageSwitched += _stageSwitched;
        Levels.NextStage();
        _crystalService.CollectedOnStage = 0;
        ReportStageStart();
    }

    /// <summary>On to the next level (after the last, the catalogue's second): stores the counters and the crystal balance.</summary>
    public void StartNextLevel()
    {
        ReportLevelEnd();
        _levelStartTime = _stageStartTime = Now;
        // The zeroed attempts count is stored only by the next continue or restart.
        _attempsCount = 0;
        _missShoot = 0;
        _missShootLevel = 0;
        // The won level's counters and crystals are stored before the next level is asked for, so that a
        // level that cannot be loaded, or a crash while it loads, loses nothing the player earned.
        _levelsPassed++;
        _store.SetInt(LevelsPassedKey, _levelsPassed);
        _store.SetInt(StepsPassedKey, _stepsPassed);
        _crystalService.LevelChanged();
        Levels.NextLevel();
        if (Levels.Unplayable is not null) return;
        OnLevelChange?.Invoke(this, new LevelEventArgs());
        _adsService.LevelStart(LevelNumber, _crystalService.CollectedCount);
        ReportStageStart();
    }

    private void ReportLevelEnd()
    {
        if (_levelEnd is not { } end) return;
        _levelEnd = null;
        _adsService.LevelEnd(end.Level, end.Step, _crystalService.FoundOnLevel, end.Attempts, end.MissShoot, end.Seconds, end.StepsPassed);
    }

    /// <summary>Continues the lost stage with its tries restored; <see cref="OnStageChange"/> is raised before this returns.</summary>
    public void Retry()
    {
        _attempsCount++;
        _store.SetInt(AttemptsCountKey, _attempsCount);
        OnStageChanging?.Invoke(this, new LevelEventArgs());
        Levels.StageSwitched += _stageSwitched;
        Levels.ResetStage();
        ReportStageStart();
    }

    /// <summary>Restarts the level from its first stage; <see cref="OnStageChange"/> follows when the camera arrives.</summary>
    public void TryAgain()
    {
        _attempsCount++;
        _store.SetInt(AttemptsCountKey, _attempsCount);
        _missShoot = 0;
        _stageStartTime = Now;
        Levels.StageSwitched += _stageSwitched;
        Levels.SwitchStage(0);
        _adsService.LevelStart(LevelNumber, _crystalService.CollectedCount);
        ReportStageStart();
    }

    /// <summary>The developer menu's jump: no counter, save or analytics changes.</summary>
    public void GoToLevel(int index)
    {
        Levels.GoToLevel(index);
        OnLevelChange?.Invoke(this, new LevelEventArgs());
    }

    public void PauseGameFlow() => _paused = true;
    public void UnpauseGameFlow() => _paused = false;

    /// <summary>Stores 0 levels passed; the running game keeps counting from what it holds.</summary>
    public void ResetData() => _store.SetInt(LevelsPassedKey, 0);

    public void BallFired(object? sender, EventArgs args) => OnBallFired?.Invoke(this, new LevelEventArgs());

    /// <summary>Heard once per stage switch that the flow asked for.</summary>
    public void StageSwitched(object? sender, EventArgs args)
    {
        Levels.StageSwitched -= _stageSwitched;
        OnStageChange?.Invoke(this, new LevelEventArgs());
    }

    private LevelService Levels => _levelService ?? throw new InvalidOperationException("this flow drives no level: it was made for a stage on its own");

    private void ReportStageStart() =>
        _adsService.MiniLevelStart(LevelNumber, Levels.CurrentStage, _crystalService.CollectedCount, _stepsPassed);

    private void ReportStageEnd() =>
        _adsService.MiniLevelEnd(LevelNumber, Levels.CurrentStage, _crystalService.CollectedOnStage, _missShoot,
            SecondsSince(_stageStartTime), _stepsPassed);

    // Whole seconds, truncated toward zero: a stage won 9.9 s after it started reports 9.
    private int SecondsSince(float start) => (int)(Now - start);

    private float Now => _async.Runtime.Time.Time;
}
