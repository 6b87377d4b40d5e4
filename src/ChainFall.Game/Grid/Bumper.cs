using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Ball;

namespace ChainFall.Game.Grid;

/// <summary>
/// A low rail with a lively rubber band the ball rebounds from, so a shot can be banked round what blocks the
/// straight line. The ball's contacts are caught before they touch (the physics slows an approaching body to
/// meet the surface, which leaves nothing to bounce back), so the bumper throws the ball back itself: the part
/// of its speed into the rail comes back times <see cref="Liveliness"/>, the part along it is kept. The band
/// pops each time the fired ball strikes it; dominoes glance off the rail as they would off a wall.
/// </summary>
public sealed class Bumper : Obstacle, ICollisionHandler
{
    /// <summary>Share of the speed into the rail the contact reports that the ball comes back with (the table's rims keep next to none).</summary>
    public const float Liveliness = 0.9f;
    public const float PopScale = 1.35f;
    public const float PopTime = 0.3f;

    private Transform? _band;
    private Vector3 _halfSize = new(0.5f);

    /// <summary>Strikes of the fired ball since the stage was last reset.</summary>
    public int Strikes { get; private set; }

    /// <summary>Raised on every strike of the fired ball.</summary>
    public event EventHandler? OnStruck;

    /// <summary>The rail's size (its band included) and the part that pops on a strike.</summary>
    public void SetParts(Vector3 size, Transform? band)
    {
        _halfSize = size / 2f;
        _band = band;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.Rigidbody is not { } body || !collision.GameObject.CompareTag(ClickBall.BallTag)) return;
        // The ball's velocity as it came in, before the contact slowed it.
        var incoming = -collision.RelativeVelocity;
        var normal = OutwardNormalAt(collision.Transform.Position);
        float into = Vector3.Dot(incoming, normal);
        if (into >= 0f) return;
        var outgoing = incoming - (1f + Liveliness) * into * normal;
        outgoing.Y = body.Velocity.Y;
        body.Velocity = outgoing;
        // Rolling the new way at once, so the table's grip does not fight a spin left from the old one.
        if (collision.Collider is SphereCollider sphere && sphere.Radius > 0f)
            body.AngularVelocity = Vector3.Cross(Vector3.UnitY, outgoing with { Y = 0f }) / sphere.Radius;
    }

    public void OnCollisionExit(Collision collision) { }

    /// <summary>The level direction from the rail's nearest point towards <paramref name="point"/>: the face or the end it meets.</summary>
    public Vector3 OutwardNormalAt(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point);
        var nearest = new Vector3(Math.Clamp(local.X, -_halfSize.X, _halfSize.X), 0f, Math.Clamp(local.Z, -_halfSize.Z, _halfSize.Z));
        var away = new Vector3(local.X - nearest.X, 0f, local.Z - nearest.Z);
        // A point inside the rail's outline leaves through the nearer long face.
        if (away.LengthSquared() < 1e-8f) away = new Vector3(0f, 0f, local.Z >= 0f ? 1f : -1f);
        var world = Transform.TransformDirection(Vector3.Normalize(away));
        world.Y = 0f;
        return Vector3.Normalize(world);
    }

    public override void Activate()
    {
        Strikes++;
        if (_band is { } band)
        {
            band.KillTweens();
            band.LocalScale = new Vector3(1f, PopScale, PopScale);
            band.ScaleTo(Vector3.One, PopTime).SetEase(Ease.OutQuad);
        }
        OnStruck?.Invoke(this, EventArgs.Empty);
    }

    public override void Reset()
    {
        Strikes = 0;
        if (_band is { } band)
        {
            band.KillTweens();
            band.LocalScale = Vector3.One;
        }
    }
}
