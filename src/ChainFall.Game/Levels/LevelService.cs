using System.Collections;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Routines;
using ChainFall.Engine.Storage;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Levels;

/// <summary>
/// Turns the catalogue into play: a level's stages are built side by side along −x, one stage is active
/// at a time with its ball, further balls follow the shots, the camera slides from stage to stage, and
/// levels follow each other (after the last, the second). The grids decide wins and losses; the game
/// flow drives this service.
/// </summary>
public sealed partial class LevelService
{
    public const string LastLevelKey = "lastLevel";
    public const float BallSpawnWait = 0.3f;

    /// <summary>Rotation frozen about y and z: what the developer menu's constraint toggle sets on every domino.</summary>
    public const int FrozenYZRotation = 96;

    private readonly GameGrid.Factory _gridFactory;
    private readonly ClickBall.Factory _ballFactory;
    private readonly IReadOnlyList<Level> _levels;
    private readonly LinkedList<Level> _levelsQueue;
    private List<GameGrid> _grids = new();
    private List<ClickBall> _balls = new();
    private readonly Camera _camera;
    private Vector3 _initialCameraPosition;
    private Level? _currentLevel;
    private int _currentStage;
    private int _previousStage;
    private readonly AsyncProcessor _asyncProcessor;
    private ClickBall? _ball;
    private readonly DirectionIndicator _indicator;
    private readonly RemoteSettingsHandler _remoteSettings;
    private readonly SchemeService _schemeService;
    private readonly IPreferenceStore _store;
    private readonly EventHandler<FireArgs> _ballFired;
    private readonly Action _onCameraMoved;
    private readonly Action _pointIndicator;
    private readonly Action _onLevelCameraMoved;

    public LevelService(GameGrid.Factory gridFactory, ClickBall.Factory ballFactory, IReadOnlyList<Level> levels, Camera camera,
        AsyncProcessor asyncProcessor, GridSettings gridSettings, DirectionIndicator indicator,
        RemoteSettingsHandler remoteSettings, SchemeService schemeService, IPreferenceStore store)
    {
        _ = gridSettings;
        _gridFactory = gridFactory;
        _ballFactory = ballFactory;
        _levels = levels;
        _levelsQueue = new LinkedList<Level>(levels);
        _camera = camera;
        _asyncProcessor = asyncProcessor;
        _indicator = indicator;
        _remoteSettings = remoteSettings;
        _schemeService = schemeService;
        _store = store;
        _ballFired = BallFired;
        _onCameraMoved = OnCameraMoved;
        _pointIndicator = PointIndicatorAtBall;
        _onLevelCameraMoved = OnLevelCameraMoved;
    }

    /// <summary>Raised after each shot.</summary>
    public event EventHandler? OnBallFired;
    /// <summary>Raised when a stage has been (re)started.</summary>
    public event EventHandler? StageSwitched;

    public int TryCount => CurrentGrid?.TryCount ?? 0;
    public int BallsFired => CurrentGrid?.BallsFired ?? 0;
    public int StagesCount => _grids.Count;
    public int LevelsCount => _levels.Count;
    public int CurrentStage => _currentStage;
    public int CurrentLevelIndex => _currentLevel is null ? -1 : _levelsQueue.IndexOf(_currentLevel);
    public Level? CurrentLevel => _currentLevel;
    public IReadOnlyList<GameGrid> Grids => _grids;
    public GameGrid? CurrentGrid => _currentStage < _grids.Count ? _grids[_currentStage] : null;
    /// <summary>The ball most recently made, the one the player aims with.</summary>
    public ClickBall? Ball => _ball;
    public IReadOnlyList<ClickBall> Balls => _balls;
    public Vector3 InitialCameraPosition => _initialCameraPosition;

    /// <summary>
    /// Loads the stored level (a stored index beyond the catalogue loads the last level), or the first after
    /// it that loads; throws <see cref="NoPlayableLevelException"/> when none does.
    /// </summary>
    public void Initialize()
    {
        int index = _store.GetInt(LastLevelKey, 0);
        if (index >= _levels.Count) index = _levels.Count - 1;
        // A negative index is never written by the game; a hand-edited save starts from the first level.
        if (index < 0) index = 0;
        LoadPlayable(index, inPlay: false);
        PointIndicatorAtBall();
    }

    public void LoadLevel(int index) => LoadLevel(_levels[index]);

    /// <summary>
    /// Builds every stage of the level beside the others; callers clear the earlier level first. A stage
    /// file that cannot be played throws <see cref="StageFileException"/> before anything is made.
    /// </summary>
    public void LoadLevel(Level level) => Build(level, ReadStages(level));

    /// <summary>The developer menu's jump to a level (or the first after it that loads); "lastLevel" is not written.</summary>
    public void GoToLevel(int index)
    {
        if (LoadPlayable(index, inPlay: true) < 0) return;
        ResetStage();
        MoveCamera(0, _onLevelCameraMoved);
    }

    /// <summary>
    /// Loads the level after the current one (after the last, the second), going on past levels that do not
    /// load; "lastLevel" is stored only for the level that did.
    /// </summary>
    public void NextLevel()
    {
        int current = CurrentLevelIndex;
        int loaded = LoadPlayable(current < 0 ? Math.Min(1, _levels.Count - 1) : NextIndex(current), inPlay: true);
        if (loaded < 0) return;
        _store.SetInt(LastLevelKey, loaded);
        ResetStage();
        MoveCamera(0, _onLevelCameraMoved);
    }

    public bool IsNextStageAvailable() => _currentLevel is not null && _currentStage + 1 < _currentLevel.Stages.Count;

    public bool NextStage()
    {
        if (_currentLevel is null || _currentStage + 1 > _currentLevel.Stages.Count - 1) return false;
        SwitchStage(_currentStage + 1);
        return true;
    }

    /// <summary>Starts stage <paramref name="index"/> and slides the camera there; it starts playing when the camera arrives.</summary>
    public void SwitchStage(int index)
    {
        _asyncProcessor.Runtime.Log.Write("switching stage");
        _previousStage = _currentStage;
        _grids[_currentStage].StopPlaying();
        _grids[index].GameObject.SetActive(true);
        _grids[index].Reset();
        ClearBalls();
        _currentStage = index;
        CreateBall();
        MoveCamera(index, _onCameraMoved);
    }

    public void OnCameraMoved()
    {
        SetUpArrivedStage();
        PointIndicatorAtBall();
        _grids[_currentStage].StartPlaying();
        if (_currentStage != _previousStage) _grids[_previousStage].GameObject.SetActive(false);
        StageSwitched?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Restarts the current stage with new balls; <see cref="StageSwitched"/> is raised at once.</summary>
    public void ResetStage()
    {
        _grids[_currentStage].Reset();
        StartStageClock();
        ClearBalls();
        CreateBall();
        StageSwitched?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The shot settled without deciding the stage: the spent ball hides and the next follows.</summary>
    public void NextTry()
    {
        if (!_remoteSettings.BallSpawnDelay)
            for (int i = 0; i < _balls.Count; i++)
                if (_balls[i] != _ball) _balls[i].Hide();
        if (CurrentGrid is not { } grid || grid.IsLastTry() || _ball is null || !_ball.isFired) return;
        _ball.Hide();
        if (_remoteSettings.BallSpawnDelay) StartSpawnRoutine();
    }

    public void BallFired(object? sender, FireArgs args)
    {
        var grid = _grids[_currentStage];
        grid.BallFired();
        if (!_remoteSettings.BallSpawnDelay && !grid.IsLastTry())
        {
            _asyncProcessor.Runtime.Log.Write("spawning ball with no delay");
            StartSpawnRoutine();
        }
        OnBallFired?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The stage's first ball, replacing every ball there was.</summary>
    public void CreateBall()
    {
        _asyncProcessor.Runtime.Log.Write("ball created");
        var ball = MakeBall();
        _balls = new List<ClickBall> { ball };
        PointIndicatorAtBall();
    }

    public void ClearGrids()
    {
        for (int i = 0; i < _grids.Count; i++) _grids[i].Dispose();
        _grids.Clear();
    }

    public void ClearBalls()
    {
        var runtime = _asyncProcessor.Runtime;
        for (int i = 0; i < _balls.Count; i++)
        {
            var ball = _balls[i];
            ball.OnFired -= _ballFired;
            ball.KillAnim();
            Tweens.Kill(runtime, ball);
            Tweens.Kill(runtime, ball.Transform);
            Tweens.Kill(runtime, ball.GameObject);
            GameObject.Destroy(ball.GameObject);
        }
        _balls.Clear();
    }

    public void GodMode(bool isOn)
    {
        for (int i = 0; i < _grids.Count; i++) _grids[i].GodMode(isOn);
    }

    public void ConstraintToggle(bool isOn)
    {
        if (CurrentGrid is not { } grid) return;
        for (int i = 0; i < grid.Cells.Count; i++)
            if (grid.Cells[i].Rigidbody is { } body) body.Constraints = (Engine.Physics.RigidbodyConstraints)(isOn ? FrozenYZRotation : 0);
    }

    public void ResetData() => _store.SetInt(LastLevelKey, 0);

    /// <summary>Sets the current ball's shot strength; nothing connects it to the remote settings, so a change reaches new balls only.</summary>
    public void BallSpeedChanged(object? sender, float speed)
    {
        if (_ball is not null) _ball.ForceMultiplier = speed;
    }

    private ClickBall MakeBall()
    {
        var ball = _ballFactory.Create();
        _ball = ball;
        ball.OnFired += _ballFired;
        ball.ForceMultiplier = _remoteSettings.BallSpeed;
        ball.Transform.Position -= new Vector3(StagesSpacing * _currentStage, 0f, 0f);
        return ball;
    }

    private void StartSpawnRoutine() => _asyncProcessor.StartRoutine(SpawnBall());

    // Reads the current stage and ball when it runs, not when it was started.
    private IEnumerator SpawnBall()
    {
        yield return new WaitSeconds(BallSpawnWait);
        if (_ball is not null) _ball.OnFired -= _ballFired;
        var ball = MakeBall();
        _balls.Add(ball);
        PointIndicatorAtBall();
    }

    private void OnLevelCameraMoved()
    {
        SetUpArrivedStage();
        PointIndicatorAtBall();
    }

    // A stage is set up afresh when the camera arrives at it, so that it plays the same whatever came before:
    // set up when the slide began, its dominoes would have stood through the slide and fallen asleep, and a
    // sleeping domino answers the ball's first touch a step late, where a stage loaded fresh is shot at while
    // they are awake. A ball fired during the slide keeps the stage as it is.
    private void SetUpArrivedStage()
    {
        var grid = _grids[_currentStage];
        if (grid.BallsFired > 0 || (_ball?.isFired ?? false)) return;
        grid.Reset();
        StartStageClock();
    }

    // The dominoes' and the grid's timers read the time since the scene load as a float, whose rounding grows with
    // it: counted from the stage's set-up, the same shot ends its counting on the same frame in every play.
    private void StartStageClock() => _asyncProcessor.Runtime.MarkSceneLoad();

    private void PointIndicatorAtBall()
    {
        if (_ball is not null) _indicator.SetBall(_ball);
    }

    private float StagesSpacing => _currentLevel?.StagesSpacing ?? Level.DefaultStageSpacing;
}
