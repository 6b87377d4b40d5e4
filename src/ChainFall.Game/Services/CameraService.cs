using System.Numerics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;

namespace ChainFall.Game.Services;

/// <summary>
/// The game camera's short shakes after ball impacts and bomb hits, the screen's shape (tablet-like or
/// extra tall), a tweened sideways move and the bottom safe-area inset. One per game scene; the container
/// calls its tick every frame.
/// </summary>
public sealed class CameraService : IInitializable, ITickable
{
    public const float TabletAspect = 0.74f;
    public const float WideAspect = 0.5f;
    public const float MoveByXTime = 5f;
    // Shakes only move the camera, but a fixed seed keeps two runs with the same inputs alike.
    private const int ShakeSeed = 20261224;

    private Camera? _camera;
    private Vector3 _shakeStartPos;
    private float _shakeDuration;
    private float _shakeAmount;
    private float _shakeDecrease;
    private bool _isShaking;
    private bool _isTablet;
    private bool _isWide;
    private bool _camMoved;
    private readonly Random _random = new(ShakeSeed);

    /// <summary>The screen is wider than 0.74 (width ÷ height): a tablet, or landscape.</summary>
    public bool IsTablet => _isTablet;

    /// <summary>The screen is narrower than 0.5: an extra-tall phone.</summary>
    public bool IsWide => _isWide;

    public bool IsShaking => _isShaking;

    /// <summary>True once a <see cref="MoveCameraByX"/> move has arrived.</summary>
    public bool CamMoved => _camMoved;

    [Inject]
    public void Init(Camera camera)
    {
        _camera = camera;
        // Compared in single precision: an aspect of exactly 0.74 (or 0.5) is neither.
        float aspect = camera.Aspect;
        if (aspect > TabletAspect) _isTablet = true;
        if (aspect < WideAspect) _isWide = true;
    }

    public void Initialize() { }

    /// <summary>Starts a shake of radius <paramref name="intensity"/> that lasts <paramref name="duration"/> ÷ <paramref name="decrease"/> seconds; shakes never stack or restart.</summary>
    public void Shake(float intensity, float duration, float decrease)
    {
        if (_isShaking || _camera is null) return;
        _shakeStartPos = _camera.Transform.Position;
        _shakeDuration = duration;
        _shakeAmount = intensity;
        _shakeDecrease = decrease;
        _isShaking = true;
    }

    public void Tick()
    {
        if (!_isShaking || _camera is null) return;
        if (!(_shakeDuration > 0f))
        {
            ResetShake();
            return;
        }
        _camera.Transform.LocalPosition = _shakeStartPos + InsideUnitSphere() * _shakeAmount;
        _shakeDuration -= _camera.Runtime.Time.DeltaTime * _shakeDecrease;
    }

    /// <summary>Ends a running shake at once, the camera back where it started.</summary>
    public void ResetShake()
    {
        if (!_isShaking || _camera is null) return;
        _shakeDuration = 0f;
        _camera.Transform.Position = _shakeStartPos;
        _isShaking = false;
    }

    /// <summary>Slides the camera to x = <paramref name="xvalue"/> over five seconds (cubic ease-in-out).</summary>
    public Tween MoveCameraByX(float xvalue)
    {
        if (_camera is null) return default;
        ResetShake();
        var p = _camera.Transform.Position;
        _shakeStartPos = p;
        return _camera.Transform.MoveTo(new Vector3(xvalue, p.Y, p.Z), MoveByXTime)
            .SetEase(Ease.InOutCubic)
            .OnComplete(() => _camMoved = true);
    }

    /// <summary>The bottom safe-area inset in screen pixels (the safe area's lower edge).</summary>
    public float BottomSafeArea()
    {
        if (_camera is null) return 0f;
        var area = Screen.Of(_camera.Runtime).SafeArea;
        _camera.Runtime.Log.Write("bottom safe area start from {0} ", area.Y);
        return area.Y;
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(NextSigned(), NextSigned(), NextSigned());
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    private float NextSigned() => (float)(_random.NextDouble() * 2.0 - 1.0);
}
