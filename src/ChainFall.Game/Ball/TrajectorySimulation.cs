using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Game.Settings;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Ball;

/// <summary>
/// The predicted path while the player aims: one sphere cast from the ball along the shot's direction
/// and one mirror reflection where it touches. The first line runs from near the ball to the contact (or
/// less, for a weak drag); the second shows the bounce, fading towards its tip. Both appear as the drag
/// passes the shortest shot and grow opaque towards the strongest. Not a simulation: what the ball really does may differ.
/// </summary>
public sealed class TrajectorySimulation : Component
{
    public const float CastRange = 80f;
    public const float LineStartOffset = 0.5f;
    public const float BounceCap = 56f;
    public const float BounceThreshold = 0.55f;
    public const float BounceMinimum = 0.5f;
    public const float WeakestOpacity = 0.6f;

    private LineRenderer? firstLine;
    private LineRenderer? secondLine;
    private DirectionIndicator? _indicator;
    private AnimationCurve _trajectoryCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    private float _widthScale = 1f;
    private Collider? _hitObject;
    private Color _color = Color.White;
    private RemoteSettingsHandler? _settings;
    private int _castMask;
    private bool _bounceShown;

    /// <summary>The collider the last successful cast touched.</summary>
    public Collider? hitObject => _hitObject;
    public LineRenderer? FirstLine => firstLine;
    public LineRenderer? SecondLine => secondLine;
    public AnimationCurve TrajectoryCurve => _trajectoryCurve;
    /// <summary>The lines are drawn this many times the remote trajectory width: the template's look.</summary>
    public float WidthScale => _widthScale;

    [Inject]
    public void Init(RemoteSettingsHandler settings) => _settings = settings;

    /// <summary>
    /// The template's parts: the two two-point lines, the curve from drag to line length, and the scale
    /// on the remote width that makes the line's picture (a bright core between dark edges) wide enough to read.
    /// </summary>
    public void Compose(LineRenderer firstLine, LineRenderer secondLine, AnimationCurve trajectoryCurve, float widthScale = 1f)
    {
        this.firstLine = firstLine;
        this.secondLine = secondLine;
        _trajectoryCurve = trajectoryCurve;
        _widthScale = widthScale > 0f ? widthScale : 1f;
    }

    /// <summary>Stores the colour both lines take from the next frame on; its alpha is not used.</summary>
    public void SetColor(Color color) => _color = color;

    protected override void Awake()
    {
        _indicator ??= GetComponentInParent<DirectionIndicator>();
        SetLinesOn(false);
        SetWidths();
        // Crystals never stop the preview.
        _castMask = ~(1 << GameLayers.Crystal);
    }

    protected override void Update()
    {
        if (_indicator is not { Ball: { } ball, Showed: true } indicator || ball.IsDestroyed || ball.isFired)
        {
            SetLinesOn(false);
            return;
        }
        SetLinesOn(true);
        Preview(indicator, ball);
    }

    private void Preview(DirectionIndicator indicator, ClickBall ball)
    {
        if (firstLine is null || secondLine is null) return;
        var p = ball.Transform.Position;
        var q = ball.ScreenToPlaneSpace();
        var d = p - q;
        if (d == Vector3.Zero) return; // no direction to cast along: keep the last lines

        float drag = indicator.GetDistance();
        float max = IndicatorMaximum, min = IndicatorMinimum, length = TrajectoryLength;
        float s = drag * length + LineStartOffset;
        float u = s / (max * length + LineStartOffset);
        float k = _trajectoryCurve.Evaluate(u);

        var direction = Vector3.Normalize(d);
        if (!PhysicsWorld.Of(Runtime).SphereCast(p, ball.ColliderRadius, direction, out var hit, CastRange, _castMask)) return;

        var c = p + direction * hit.Distance;
        _hitObject = hit.Collider;
        var a = p + direction * LineStartOffset;
        float len = s * k;
        var b = p + direction * len;
        var e = Vector3.Distance(p, b) > Vector3.Distance(p, c) ? c : b;
        SetWidths();

        float rest = MathF.Min((len - Vector3.Distance(a, e)) * 0.5f, BounceCap);
        var tag = hit.Collider.GameObject.Tag;
        bool bounce = tag != GameGrid.DominoTag && tag != Bomb.BombTag && rest > BounceThreshold;
        _bounceShown = bounce;
        secondLine.Enabled = bounce;

        firstLine.SetPosition(0, a);
        firstLine.SetPosition(1, e);
        var n = hit.Normal;
        var reflected = d - 2f * Vector3.Dot(d, n) * n;
        secondLine.SetPosition(0, e);
        secondLine.SetPosition(1, c + Vector3.Normalize(reflected) * MathF.Max(rest, BounceMinimum));

        var shown = _color.WithAlpha(Opacity(drag, min, max));
        firstLine.StartColor = shown;
        firstLine.EndColor = shown;
        secondLine.StartColor = shown;
        secondLine.EndColor = _color.WithAlpha(0f);
    }

    /// <summary>
    /// How opaque the lines are for a drag: none while a release would cancel the shot, then from
    /// <see cref="WeakestOpacity"/> at the weakest shot to opaque at the strongest. A path that faded in
    /// from nothing stayed too faint to read through most of the range, so it appears as the shot becomes real.
    /// </summary>
    public static float Opacity(float drag, float minimum, float maximum)
    {
        if (drag < minimum) return 0f;
        float share = maximum > minimum ? Math.Clamp((drag - minimum) / (maximum - minimum), 0f, 1f) : 1f;
        return WeakestOpacity + (1f - WeakestOpacity) * share;
    }

    // While aiming the bounce line keeps what the last hit decided, so a cast into empty space never
    // brings back a bounce that was not shown.
    private void SetLinesOn(bool on)
    {
        if (firstLine is not null) firstLine.Enabled = on;
        if (secondLine is not null) secondLine.Enabled = on && _bounceShown;
    }

    private void SetWidths()
    {
        float width = (_settings?.TrajectoryWidth ?? RemoteSettingsHandler.Defaults.TrajectoryWidth) * _widthScale;
        SetWidth(firstLine, width);
        SetWidth(secondLine, width);
    }

    private static void SetWidth(LineRenderer? line, float width)
    {
        if (line is null) return;
        line.StartWidth = width;
        line.EndWidth = width;
    }

    private float IndicatorMinimum => _settings?.IndicatorMinimum ?? RemoteSettingsHandler.Defaults.IndicatorMinimum;
    private float IndicatorMaximum => _settings?.IndicatorMaximum ?? RemoteSettingsHandler.Defaults.IndicatorMaximum;
    private float TrajectoryLength => _settings?.TrajectoryLength ?? RemoteSettingsHandler.Defaults.TrajectoryLength;
}
