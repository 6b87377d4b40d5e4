using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Physics;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;

namespace ChainFall.Editor;

// Watching the stage play: a push on a domino, or a ball fired as a player fires it; and standing it up again.
public sealed partial class EditSession
{
    private const float PushSpeed = 2f;

    private Game.Grid.Cell? _pushNext;
    // The test ball and what aims it, made on the first Fire ball.
    private Template<ClickBall>? _ballTemplate;
    private ClickBall? _ball;
    private DirectionIndicator? _indicator;
    private CameraService? _cameras;

    /// <summary>True from a push or a shot until the stage is stood up again.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The test ball now on the table, if any.</summary>
    public ClickBall? Ball => _ball is { IsDestroyed: false } ? _ball : null;

    /// <summary>Lets physics run and knocks the selected domino (or the first) over along its ray.</summary>
    public void Push()
    {
        if (Grid.Cells.Count == 0) { Status = "No domino to push"; return; }
        if (IsPlaying) StandUp(quiet: true);
        Play();
        // The body becomes dynamic in the next physics step; the push follows a frame later.
        _pushNext = SelectedCell ?? Grid.Cells[0];
        Status = "Playing: any edit, a click on the table, or Stand up sets the stage up again";
    }

    /// <summary>
    /// Lets the stage play with a ball waiting where the game puts one: drag back from it and release to
    /// fire, as a player would. Each press of the button sets the stage up again with a new ball.
    /// </summary>
    public ClickBall FireBall()
    {
        if (IsPlaying) StandUp(quiet: true);
        Play();
        var camera = _camera ?? throw new InvalidOperationException("the editor has no camera");
        if (_indicator is null)
        {
            var trail = AimingTemplates.Trail().Instantiate();
            _indicator = AimingTemplates.Indicator().Instantiate();
            _indicator.Init(trail, null!);
        }
        _ballTemplate ??= BallTemplate.Create();
        var ball = _ballTemplate.Instantiate(Grid.Transform);
        ball.Init(_indicator, _cameras!, null!, camera);
        ball.ForceMultiplier = RemoteSettingsHandler.Defaults.BallSpeed;
        // The stage counts the shot and arms its dominoes; without a game flow it reports no outcome.
        ball.OnFired += (_, _) => Grid.BallFired();
        _indicator.SetBall(ball);
        _ball = ball;
        Status = "Drag back from the ball and release to fire; any edit, a click on the table, or Stand up sets the stage up again";
        return ball;
    }

    private void Play()
    {
        IsPlaying = true;
        _marks?.ClearProblems();
        foreach (var cell in Grid.Cells)
        {
            if (cell.GetComponent<PlacementAid>() is { } aid) aid.Show(false);
            if (cell.Rigidbody is { } body) body.IsKinematic = false;
        }
    }

    /// <summary>Sets the stage up again after a push or a shot.</summary>
    public void StandUp(bool quiet = false)
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _pushNext = null;
        if (_ball is { IsDestroyed: false } ball)
        {
            ball.KillAnim();
            GameObject.DestroyImmediate(ball.GameObject);
        }
        _ball = null;
        _indicator?.Hide();
        Grid.Reset();
        StandAll();
        if (!quiet) Status = "Stood up";
    }

    // The push waits until physics has made the domino's body dynamic.
    private void PushWhenReady()
    {
        if (_pushNext is not { } target || target.Rigidbody is not { IsKinematic: false } body) return;
        _pushNext = null;
        var top = target.Transform.Position + target.Transform.Up * 0.45f;
        body.AddForceAtPosition(target.Transform.Forward * PushSpeed * body.Mass, top, ForceMode.Impulse);
    }
}
