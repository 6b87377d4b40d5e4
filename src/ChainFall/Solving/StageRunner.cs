using ChainFall.Authoring;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Game.Levels;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;
using ChainFall.Game.Services;
using ChainFall.Launch;

namespace ChainFall.Solving;

/// <summary>
/// One stage on a physics world of its own, played from its set-up again and again: each play resets the
/// grid (no new load), fires a line of shots the way the game fires them, and ends when the grid's own
/// outcome rule decides the stage or the line runs out. The physics is the headless run's (one thread,
/// the repeatable solver), so a line plays the same every time. Belongs to the thread that made it.
/// </summary>
public sealed class StageRunner : IDisposable
{
    /// <summary>Frames the stage stands after a reset before the first ball flies, as a player looks before aiming.</summary>
    public const int SettleFrames = 60;
    /// <summary>Between an undecided shot and the next ball: the spawn wait, a look at the stage and the drag.</summary>
    public const float NextBallWait = LevelService.BallSpawnWait + (BotPlayer.SettleFrames + BotPlayer.DragMoves + 1) / 60f;
    /// <summary>Longer than any shot can be counted: a shot the grid never decides is a fault of the stage, not a hang.</summary>
    public const float ShotLimit = 15f;

    // Building the first stage host of the process registers the game's layers; two at once must not race.
    private static readonly object BuildLock = new();

    private readonly HeadlessHost _host;
    private readonly StageHost _stage;
    private readonly ShotJudge _judge = new();
    private readonly GameGrid _grid;
    private readonly Template<ClickBall> _ballTemplate = BallTemplate.Create();
    private readonly CameraService _cameras = new();
    private readonly List<ClickBall> _balls = new();
    private readonly float _minimum, _maximum;

    public StageRunner(string json, string tablePostfix, string obstaclePostfix, string name)
    {
        lock (BuildLock)
        {
            _host = new HeadlessHost(HeadlessLaunch.FrameTime);
            HeadlessLaunch.UsePhysics(Engine.Physics.PhysicsWorld.Of(_host.Runtime));
            _stage = new StageHost(_host.Runtime, _judge);
        }
        _grid = _stage.LoadStage(json, tablePostfix, obstaclePostfix, name, play: false);
        _minimum = _stage.RemoteSettings.IndicatorMinimum;
        _maximum = _stage.RemoteSettings.IndicatorMaximum;
        _grid.StartPlaying();
    }

    public GameGrid Grid => _grid;
    /// <summary>The drag's range: the shortest drag that fires and the longest the indicator reads.</summary>
    public float Minimum => _minimum;
    public float Maximum => _maximum;
    public int TryCount => _grid.TryCount;

    /// <summary>
    /// Plays the stage from its set-up: the shots of <paramref name="line"/> one ball after another, then, while the
    /// stage is undecided and balls remain, those <paramref name="more"/> picks from what stands (if given).
    /// </summary>
    public PlayResult Play(IReadOnlyList<Shot> line, Func<GameGrid, ClickBall, int, Shot>? more = null)
    {
        SetUp();
        var outcome = ShotOutcome.Pending;
        int fired = 0;
        while (fired < _grid.TryCount)
        {
            Shot shot;
            var ball = NewBall();
            if (fired < line.Count) shot = line[fired];
            else if (more is not null) shot = more(_grid, ball, fired);
            else break;
            outcome = Fire(ball, shot);
            fired++;
            if (outcome != ShotOutcome.NextTry) break;
            _host.StepSeconds(NextBallWait);
        }
        return new PlayResult(outcome == ShotOutcome.NextTry ? ShotOutcome.Pending : outcome, fired,
            StageFingerprint.FallenOf(_grid), _grid.FallenCount, CollectedCrystals());
    }

    private void SetUp()
    {
        ClearBalls();
        // The stage's timers compare floats of the time since the scene loaded, whose rounding grows with
        // it: every play counts from zero, so it plays the same whatever this runner played before.
        _host.Runtime.MarkSceneLoad();
        _grid.Reset();
        _judge.Clear();
        _host.Step(SettleFrames);
    }

    private ClickBall NewBall()
    {
        if (_balls.Count > 0) _balls[^1].Hide();
        var ball = _ballTemplate.Instantiate(null, _stage.Scene);
        ball.Init(_stage.Indicator, _cameras, _stage.RemoteSettings, null!);
        ball.ForceMultiplier = _stage.RemoteSettings.BallSpeed;
        _stage.Indicator.SetBall(ball);
        _balls.Add(ball);
        // Its first frame records where it stands: the start of all aiming.
        _host.Step();
        return ball;
    }

    private ShotOutcome Fire(ClickBall ball, Shot shot)
    {
        _judge.Clear();
        ball.Shoot(shot.Direction(), shot.Power(_minimum, _maximum));
        _grid.BallFired();
        int limit = (int)(ShotLimit / HeadlessLaunch.FrameTime);
        for (int i = 0; i < limit && _judge.Outcome == ShotOutcome.Pending; i++) _host.Step();
        return _judge.Outcome == ShotOutcome.Pending
            ? throw new InvalidOperationException($"the stage decided no outcome {ShotLimit} s after a shot")
            : _judge.Outcome;
    }

    private void ClearBalls()
    {
        foreach (var ball in _balls)
        {
            ball.KillAnim();
            GameObject.DestroyImmediate(ball.GameObject);
        }
        _balls.Clear();
    }

    private int[] CollectedCrystals()
    {
        var taken = new List<int>();
        for (int i = 0; i < _grid.Crystals.Count; i++) if (_grid.Crystals[i].IsCollected) taken.Add(i);
        return taken.ToArray();
    }

    public void Dispose()
    {
        ClearBalls();
        _stage.Dispose();
        _host.Runtime.Dispose();
    }
}

/// <summary>
/// How a play ended: won or lost by the stage's rule, or still undecided with balls left; the balls fired,
/// which dominoes lie fallen (one character per domino, '1' for fallen) and which crystals were taken (indexes).
/// </summary>
public sealed record PlayResult(ShotOutcome Outcome, int BallsUsed, string Fallen, int FallenCount, int[] Crystals);
