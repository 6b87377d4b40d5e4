using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Settings;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Ball;

/// <summary>
/// The aiming indicator of the game scene: a ring and a start marker over the ball, an end marker on the
/// side the shot goes, as far out as the shot is strong, and a bar stretched between them, all in a plane 20 units in front of the camera so that
/// it overlays the ball's screen position. It measures the drag, which the ball turns into the shot's
/// strength and the preview into the length of the predicted path. It always points at the current ball
/// and hands each new ball on to the trail.
/// </summary>
public class DirectionIndicator : Component
{
    /// <summary>Distance in front of the camera of the plane the indicator lives in.</summary>
    public const float Depth = 20f;
    public const float FadeTime = 0.5f;

    private ClickBall? ball;
    private Transform? indicatorSprite;
    private Transform? startSprite;
    private Transform? endSprite;
    private Transform? middleSprite;
    private SpriteMask? mask;
    private TrajectorySimulation? trajectory;
    private Trail? _trail;
    private RemoteSettingsHandler? _settings;
    private Vector3 _maskSize;
    private Transform? _ballTransform;
    private SpriteRenderer? _indicatorSprite;
    private Vector3 _endPoint;
    private Vector3 _startPoint;
    private Vector3 _oldStretch;
    private bool _showed;
    private Tween _fade;
    private readonly List<SpriteRenderer> _tinted = new();

    /// <summary>Raised when aiming starts (the tutorial hides its hand then).</summary>
    public event EventHandler<EventArgs>? OnShow;
    public event EventHandler<EventArgs>? OnHide;

    /// <summary>The ball the player aims with now, or null before the first ball exists.</summary>
    public ClickBall? Ball => ball;
    public Transform? BallTransform => _ballTransform;
    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>: the player is aiming.</summary>
    public bool Showed => _showed;
    public Vector3 EndPoint => _endPoint;
    public Vector3 StartPoint => _startPoint;
    public TrajectorySimulation? Trajectory => trajectory;
    /// <summary>The faded ring over the ball; its shared material's alpha fades the whole indicator.</summary>
    public SpriteRenderer? IndicatorRenderer => _indicatorSprite;
    public Transform? MiddleSprite => middleSprite;
    public Transform? StartSprite => startSprite;
    public Transform? EndSprite => endSprite;

    [Inject]
    public void Init(Trail trail, RemoteSettingsHandler settings)
    {
        _trail = trail;
        _settings = settings;
    }

    /// <summary>
    /// Hands the indicator the parts its template made: the faded ring, the two markers, the bar and the
    /// mask whose depth is the bar's unit length, and the predicted path.
    /// </summary>
    public void Compose(Transform indicatorSprite, Transform startSprite, Transform endSprite, Transform middleSprite,
        SpriteMask mask, TrajectorySimulation? trajectory)
    {
        this.indicatorSprite = indicatorSprite;
        this.startSprite = startSprite;
        this.endSprite = endSprite;
        this.middleSprite = middleSprite;
        this.mask = mask;
        this.trajectory = trajectory;
    }

    protected override void Awake()
    {
        if (mask is not null) _maskSize = mask.Bounds.Size;
        if (middleSprite is not null) _oldStretch = middleSprite.LocalScale;
        _indicatorSprite = indicatorSprite?.GameObject.GetComponent<SpriteRenderer>();
        if (_indicatorSprite?.SharedMaterial is { } material) material.Color = material.Color.WithAlpha(0f);
        _tinted.Clear();
        GameObject.GetComponentsInChildren(_tinted, includeInactive: true);
    }

    /// <summary>Attaches a new ball: the start point moves over it and the trail follows it.</summary>
    public void SetBall(ClickBall ball)
    {
        middleSprite?.GameObject.SetActive(false);
        this.ball = ball;
        _ballTransform = ball.Transform;
        if (GameCamera is { } camera)
        {
            var sp = camera.WorldToScreenPoint(_ballTransform.Position);
            _startPoint = camera.ScreenToWorldPoint(new Vector3(sp.X, sp.Y, Depth));
        }
        if (startSprite is not null) startSprite.Position = _startPoint;
        if (indicatorSprite is not null) indicatorSprite.Position = _startPoint;
        middleSprite?.GameObject.SetActive(true);
        _trail?.SetBall(ball);
    }

    /// <summary>
    /// Follows the drag to <paramref name="screenPoint"/>: the end marker goes to the side away from the
    /// pointer (where the shot goes), as far from the start as the shot is strong (<see cref="AimStrength"/>).
    /// </summary>
    public void SetPoint(Vector2 screenPoint)
    {
        if (GameCamera is not { } camera) return;
        var start = camera.WorldToScreenPoint(_startPoint);
        var pull = screenPoint - new Vector2(start.X, start.Y);
        float strength = AimStrength.Of(AimStrength.ReferencePixels(pull, Screen.Of(Runtime).Height), IndicatorMinimum, IndicatorMaximum);
        var p = _startPoint;
        if (pull != Vector2.Zero)
        {
            var away = camera.ScreenToWorldPoint(new Vector3(new Vector2(start.X, start.Y) - pull, Depth)) - _startPoint;
            p = _startPoint + Vector3.Normalize(away) * strength;
        }
        if (endSprite is not null) endSprite.Position = p;
        _endPoint = p;
    }

    /// <summary>The drag's length: from the start point to the end point.</summary>
    public float GetDistance() => Vector3.Distance(_endPoint, _startPoint);

    public void Show()
    {
        _showed = true;
        FadeTo(1f);
        OnShow?.Invoke(this, EventArgs.Empty);
    }

    public void Hide()
    {
        _showed = false;
        FadeTo(0f);
        OnHide?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Tints the indicator and the predicted path (the scheme's indicator colour).</summary>
    public void SetColor(Color color)
    {
        if (_indicatorSprite is not null) _indicatorSprite.Color = color;
        // The markers and the bar wear the ring's colour, so the indicator reads as one piece.
        for (int i = 0; i < _tinted.Count; i++) _tinted[i].Color = color;
        trajectory?.SetColor(color);
    }

    protected override void Update()
    {
        if (_ballTransform is null || startSprite is null || endSprite is null || middleSprite is null) return;
        float d = Vector3.Distance(startSprite.Position, endSprite.Position);
        float unit = _maskSize.Z > 0f ? _maskSize.Z : 1f;
        middleSprite.LocalScale = new Vector3(d / unit, _oldStretch.Y, _oldStretch.Z);
        endSprite.Position = _endPoint;
    }

    private void FadeTo(float alpha)
    {
        if (_indicatorSprite?.SharedMaterial is not { } material) return;
        // A new fade replaces a running one, so a quick release never leaves a half-shown indicator.
        if (_fade.IsActive) _fade.Kill();
        _fade = material.FadeTo(Runtime, alpha, FadeTime);
    }

    private float IndicatorMaximum => _settings?.IndicatorMaximum ?? RemoteSettingsHandler.Defaults.IndicatorMaximum;
    private float IndicatorMinimum => _settings?.IndicatorMinimum ?? RemoteSettingsHandler.Defaults.IndicatorMinimum;
    private Camera? GameCamera => Camera.MainOf(Runtime);
}
