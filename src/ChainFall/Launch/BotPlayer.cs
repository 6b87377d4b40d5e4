using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Engine.Container;
using ChainFall.Solving;

namespace ChainFall.Launch;

/// <summary>
/// A player: when a ball waits on a settled stage it picks its shot (the stored best line, the simple aim at
/// the nearest standing domino, or a person's slipping aim at the best line; see <see cref="BotStyle"/>)
/// and drags back from the ball, away from the shot, the way a player's mouse would (press on the ball, a
/// few moves, release), through the engine's pointer. It decides from what the stage shows only, so runs
/// with the same choices play the same shots. Given the UI (<see cref="Watch"/>), it also plays through
/// the panels (see <see cref="BotPanels"/>) and never aims while one of them, the menu or an ad is up.
/// </summary>
public sealed class BotPlayer : Component
{
    /// <summary>Frames the bot looks at a settled stage before it aims.</summary>
    public const int SettleFrames = 20;
    /// <summary>Pointer moves between pressing on the ball and releasing.</summary>
    public const int DragMoves = 6;

    private LevelService? _levels;
    private GameFlowService? _flow;
    private CameraService? _cameraService;
    private RemoteSettingsHandler? _settings;
    private Camera? _camera;
    private int _settled;
    private int _dragFrame = -1;
    private Vector2 _from, _to;
    private BotPanels? _panels;
    private Random? _random;

    /// <summary>
    /// Makes each drag within one frame. In a window the mouse reader lifts the finger at the start of a
    /// frame whenever the real mouse button is up, which would cut a drag spread over frames short.
    /// </summary>
    public bool DragInOneFrame { get; set; }

    /// <summary>How the bot picks its shots; the stored line by default.</summary>
    public BotStyle Style { get; set; } = BotStyle.Line;

    /// <summary>The best lines stored with the content, which <see cref="BotKind.Line"/> and <see cref="BotKind.Player"/> aim for.</summary>
    public StoredLines Lines { get; set; } = StoredLines.Empty;

    /// <summary>Seed of the player's slips: the same seed slips the same way.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Drags the bot started; a drag the ball refuses (too short, missed) is tried again.</summary>
    public int Drags { get; private set; }

    /// <summary>Why the bot stopped playing (a panel it waited for, a button it could not press), or null.</summary>
    public string? Stopped => _panels?.Stopped;

    /// <summary>Plays through the panels of <paramref name="ui"/>, and closes finished ads shown by <paramref name="adOverlay"/>.</summary>
    public void Watch(Scenes.UiScene ui, Game.Integration.Ads.LocalAdNetwork? adNetwork = null, Game.Integration.Ads.AdOverlay? adOverlay = null)
    {
        _panels?.Dispose();
        _panels = new BotPanels(Runtime, ui.Panels, _flow!, _settings!, adNetwork, adOverlay);
    }

    [Inject]
    public void Init(LevelService levels, GameFlowService flow, CameraService cameraService, RemoteSettingsHandler settings, Camera camera)
    {
        _levels = levels;
        _flow = flow;
        _cameraService = cameraService;
        _settings = settings;
        _camera = camera;
    }

    protected override void Update()
    {
        if (_levels is null || _camera is null) return;
        // While the window is out of focus the game stands still, and so does the player.
        if (Time.DeltaTime <= 0f) return;
        var pointer = PointerInput.For(Runtime);
        if (_dragFrame >= 0)
        {
            Drag(pointer);
            return;
        }
        _panels?.Update(pointer);
        if (_panels is { Busy: true } || !ReadyToAim(out var ball, out var grid))
        {
            _settled = 0;
            return;
        }
        if (++_settled < SettleFrames) return;
        var shot = NextShot(grid, ball);
        if (!PlanDrag(ball, shot.Direction(), shot.Power(_settings!.IndicatorMinimum, _settings.IndicatorMaximum))) return;
        // Something of the UI over the ball would take the press: wait for it to go.
        if (_panels is not null && !_panels.CanReachScene(_from, "the ball")) return;
        _dragFrame = 0;
        Drags++;
        do Drag(pointer); while (DragInOneFrame && _dragFrame > 0);
    }

    protected override void OnDestroy() => _panels?.Dispose();

    /// <summary>
    /// The shot for the waiting ball: the stored line's while it lasts, then the simple aim at what still stands;
    /// a person aims for the line's shots while the stage is on the line, otherwise for what they see
    /// (<see cref="PlayerAim"/>), and their hand slips every shot a little.
    /// </summary>
    private Shot NextShot(GameGrid grid, ClickBall ball)
    {
        var settings = _settings!;
        var naive = NaiveAim.Pick(grid, ball, settings.IndicatorMinimum, settings.IndicatorMaximum);
        if (Style.Kind == BotKind.Naive) return naive;
        var line = _levels!.CurrentLevel is { } level && _levels.CurrentStage < level.Stages.Count
            ? Lines.For(level.Stages[_levels.CurrentStage].Name)?.Shots : null;
        int shotIndex = grid.BallsFired;
        if (Style.Kind == BotKind.Line) return line is not null && shotIndex < line.Count ? line[shotIndex] : naive;
        var meant = PlayerAim.Meant(grid, ball.StartPoint, line, shotIndex, settings.IndicatorMinimum, settings.IndicatorMaximum);
        return Style.Hand.Slip(meant, _random ??= new Random(Seed));
    }

    private bool ReadyToAim(out ClickBall ball, out GameGrid grid)
    {
        ball = _levels!.Ball!;
        grid = _levels.CurrentGrid!;
        return ball is not null && grid is not null && !ball.isFired && !ball.IsHiding && !grid.IsCounting
            && !_flow!.IsPaused && !_cameraService!.IsShaking && !Tweens.IsTweening(Runtime, _camera!.Transform)
            && ball.StartPoint == ball.Transform.Position;
    }

    private void Drag(PointerInput pointer)
    {
        if (_dragFrame == 0) pointer.PointerDown(_from);
        else if (_dragFrame <= DragMoves) pointer.PointerMove(Vector2.Lerp(_from, _to, _dragFrame / (float)DragMoves));
        else
        {
            pointer.PointerUp(_to);
            _dragFrame = -1;
            _settled = 0;
            return;
        }
        _dragFrame++;
    }

    /// <summary>
    /// Press on the ball; release behind it on screen, opposite the target, as far as the chosen pull needs.
    /// </summary>
    private bool PlanDrag(ClickBall ball, Vector3 towards, float pull)
    {
        var camera = _camera!;
        var start = ball.StartPoint;
        towards.Y = 0f;
        if (towards.LengthSquared() < 1e-6f) return false;
        towards = Vector3.Normalize(towards);
        var press = camera.WorldToScreenPoint(start);
        _from = new Vector2(press.X, press.Y);
        // The drag runs along the screen image of the line behind the ball, as long as the chosen pull needs;
        // a full pull goes a pixel past the strongest drag, which shoots no harder.
        var behind = camera.WorldToScreenPoint(start - towards);
        var along = Vector2.Normalize(new Vector2(behind.X, behind.Y) - _from);
        // The weakest shot is a drag just past the shortest that fires: a drag of exactly that length can round
        // to a hair under it on the way to the screen and back, and then cancels instead of shooting.
        float pixels = Math.Max(AimStrength.PixelsFor(pull, _settings!.IndicatorMinimum, _settings.IndicatorMaximum), AimStrength.ShortestPixels + 0.5f)
            + (pull >= _settings.IndicatorMaximum ? 1f : 0f);
        var end = _from + along * (pixels * Screen.Of(Runtime).Height / AimStrength.ReferenceHeight);
        _to = new Vector2(end.X, end.Y);
        return true;
    }
}
