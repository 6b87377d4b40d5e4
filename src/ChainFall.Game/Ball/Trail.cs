using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Services;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Ball;

/// <summary>
/// A streak that follows the current ball along the table and shows more the faster the ball goes. It
/// is off while a stage or level is being switched, and comes back a second after each new ball.
/// </summary>
public sealed class Trail : Component
{
    /// <summary>The fixed height the trail object follows the ball at.</summary>
    public const float Height = -0.4f;
    public const float ShowDelay = 1f;
    public const float SpeedFloor = 2f;
    public const float SpeedRange = 5f;
    public const float AlphaPerSpeed = 0.1f;
    public const float Responsiveness = 15f;

    private Rigidbody? ballBody;
    private Transform? ball;
    private Material? _mat;
    private TrailRenderer? _renderer;
    private GameFlowService? _flowService;
    private Tween _showLater;

    public Transform? BallTransform => ball;
    public TrailRenderer? Renderer => _renderer;
    /// <summary>The trail's shared material, whose alpha follows the ball's speed.</summary>
    public Material? Material => _mat;
    public bool IsShown => _renderer is { Enabled: true };

    private readonly EventHandler<LevelEventArgs> _showOnFlow;
    private readonly EventHandler<LevelEventArgs> _hideOnFlow;

    public Trail()
    {
        _showOnFlow = Show;
        _hideOnFlow = Hide;
    }

    /// <summary>The trail is off while a stage or level is being switched, and on again once it has switched.</summary>
    [Inject]
    public void Init(GameFlowService flowService)
    {
        Unsubscribe();
        _flowService = flowService;
        flowService.OnStageChanging += _hideOnFlow;
        flowService.OnStageChange += _showOnFlow;
        flowService.OnLevelChanging += _hideOnFlow;
        flowService.OnLevelChange += _showOnFlow;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_flowService is not { } flow) return;
        flow.OnStageChanging -= _hideOnFlow;
        flow.OnStageChange -= _showOnFlow;
        flow.OnLevelChanging -= _hideOnFlow;
        flow.OnLevelChange -= _showOnFlow;
        _flowService = null;
    }

    protected override void Awake()
    {
        _renderer = GetComponentInChildren<TrailRenderer>(includeInactive: true);
        _mat = _renderer?.SharedMaterial;
    }

    /// <summary>Follows a new ball; the trail shows again a second later, at the new ball.</summary>
    public void SetBall(ClickBall ball)
    {
        Hide();
        this.ball = ball.Transform;
        ballBody = ball.Rigidbody;
        if (_mat is not null) _mat.Color = Color.White;
        Transform.Position = ball.Transform.Position;
        if (_showLater.IsActive) _showLater.Kill();
        _showLater = Tweens.Delay(Runtime, ShowDelay, Show).SetTarget(this);
    }

    public void Show()
    {
        if (_renderer is null) return;
        // A trail that was off starts afresh at the ball instead of drawing a streak from where it was.
        if (!_renderer.Enabled) _renderer.Clear();
        _renderer.Enabled = true;
    }

    public void Hide()
    {
        if (_renderer is not null) _renderer.Enabled = false;
    }

    /// <summary>The flow-event form of <see cref="Show()"/>.</summary>
    public void Show(object? sender, LevelEventArgs e) => Show();

    /// <summary>The flow-event form of <see cref="Hide()"/>.</summary>
    public void Hide(object? sender, LevelEventArgs e) => Hide();

    /// <summary>How opaque the trail wants to be for a ball moving at <paramref name="velocity"/>: 0 up to a speed sum of 2, 0.5 from 7.</summary>
    public static float TargetAlpha(Vector3 velocity) =>
        Math.Clamp(MathF.Abs(velocity.X) + MathF.Abs(velocity.Y) + MathF.Abs(velocity.Z) - SpeedFloor, 0f, SpeedRange) * AlphaPerSpeed;

    protected override void Update()
    {
        if (ball is null || ball.GameObject.IsDestroyed) return;
        var p = ball.Position;
        Transform.Position = new Vector3(p.X, Height, p.Z);
        if (_mat is null) return;
        var v = ballBody is { IsDestroyed: false } body ? body.Velocity : Vector3.Zero;
        float alpha = MathUtil.Lerp(_mat.Color.A, TargetAlpha(v), Time.DeltaTime * Responsiveness);
        _mat.Color = _mat.Color.WithAlpha(alpha);
    }
}
