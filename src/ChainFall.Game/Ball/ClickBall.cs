using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Container;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Haptics;
using ChainFall.Game.Settings;

namespace ChainFall.Game.Ball;

/// <summary>
/// The ball the player pulls back and releases. It waits on the table as a trigger three times its size
/// (the pick area for a drag), turns the release into one velocity change away from the finger, reports
/// its contacts after the shot, drives haptic pulses and camera shake from the impact speed, collects
/// crystals, wakes obstacles, and finally fades itself out once.
/// </summary>
public partial class ClickBall : Component
{
    public const string BallTag = "ball";
    /// <summary>How much larger than the ball the waiting trigger is: a drag may start that far out.</summary>
    public const float PickRadiusFactor = 3f;

    private float forceMultiplier;
    private DirectionIndicator? indicator;
    private CameraService? _camService;
    private RemoteSettingsHandler? _settings;
    private Camera? _camera;
    private Vector3? resetPos;
    private Rigidbody? _rigidbody;
    private MeshRenderer? _renderer;
    private SphereCollider? _collider;
    private Material? _material;
    private bool _hiding;
    private Vector3 _startPoint;
    private bool _fired;
    private Sequence _hideAnimation;
    private float _startColliderRadius;
    private IHapticsPlugin? _haptics;

    /// <summary>Raised once per shot.</summary>
    public event EventHandler<FireArgs>? OnFired;

    /// <summary>Raised on each counted contact after the shot.</summary>
    public event EventHandler<HitArgs>? OnHit;

    /// <summary>Makes a new ball from the ball template, its collaborators injected.</summary>
    public sealed class Factory : Factory<ClickBall> { }

    /// <summary>Scale of the shot; the level service sets it from the remote ball speed when it makes the ball.</summary>
    public float ForceMultiplier { get => forceMultiplier; set => forceMultiplier = value; }

    /// <summary>Where <see cref="Reset"/> puts the ball back: its place on its first frame; zero before that.</summary>
    public Vector3 ResetPosition => resetPos ?? Vector3.Zero;

    /// <summary>True from the moment of the shot.</summary>
    public bool isFired => _fired;

    /// <summary>The ball's own collider radius, as the template made it (the waiting trigger is three times that).</summary>
    public float ColliderRadius => _startColliderRadius;

    /// <summary>The origin of all aiming: where the ball was placed.</summary>
    public Vector3 StartPoint => _startPoint;

    /// <summary>True once the fade-out has started; a ball hides once.</summary>
    public bool IsHiding => _hiding;

    public Rigidbody? Rigidbody => _rigidbody;

    [Inject]
    public void Init(DirectionIndicator indicator, CameraService camService, RemoteSettingsHandler settings, Camera camera)
    {
        this.indicator = indicator;
        _camService = camService;
        _settings = settings;
        _camera = camera;
    }

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _renderer = GetComponent<MeshRenderer>();
        _collider = GetComponent<SphereCollider>();
        // The ball's own copy: fading it must not fade every ball made from the template.
        _material = _renderer?.Material;
        _startColliderRadius = _collider?.Radius ?? 0f;
        _haptics = Runtime.GetService<IHapticsPlugin>();
    }

    protected override void Start()
    {
        resetPos ??= Transform.Position;
        _startPoint = Transform.Position;
        BecomeWaitingTrigger();
    }

    /// <summary>
    /// Puts the ball back into its waiting state: kinematic, opaque, drawn, a trigger of three radii,
    /// at <paramref name="newPosition"/> or its reset position. A ball that hid once does not hide again.
    /// </summary>
    public void Reset(Vector3? newPosition = null)
    {
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
        var pos = newPosition ?? resetPos;
        if (_material is not null) _material.Color = _material.Color.WithAlpha(1f);
        if (_renderer is not null) _renderer.Enabled = true;
        if (_collider is not null) _collider.Enabled = true;
        _fired = false;
        if (pos is { } p) Transform.Position = p;
        BecomeWaitingTrigger();
        _startPoint = Transform.Position;
    }

    /// <summary>Switches the ball's received shadows off, inside covered parts of a table.</summary>
    public void ShadowOff()
    {
        if (_renderer is not null) _renderer.ReceiveShadows = false;
    }

    public void ShadowOn()
    {
        if (_renderer is not null) _renderer.ReceiveShadows = true;
    }

    private void BecomeWaitingTrigger()
    {
        if (_collider is null) return;
        _collider.Radius = PickRadiusFactor * _startColliderRadius;
        _collider.IsTrigger = true;
    }

    private float IndicatorMinimum => _settings?.IndicatorMinimum ?? RemoteSettingsHandler.Defaults.IndicatorMinimum;
    private float IndicatorMaximum => _settings?.IndicatorMaximum ?? RemoteSettingsHandler.Defaults.IndicatorMaximum;
    private float BallMassZeroTimer => _settings?.BallMassZeroTimer ?? RemoteSettingsHandler.Defaults.BallMassZeroTimer;
    private Camera? AimCamera => _camera is { IsDestroyed: false } ? _camera : Camera.MainOf(Runtime);
}
