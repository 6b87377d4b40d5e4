using System.Numerics;
using ChainFall.Engine.Input;
using ChainFall.Engine.Physics;

namespace ChainFall.Game.Ball;

public partial class ClickBall : IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e)
    {
        if (_fired) return;
        indicator?.Show();
        _haptics?.Selection();
    }

    public void OnDrag(PointerEventData e)
    {
        if (_fired) return;
        indicator?.SetPoint(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_fired) Fire();
    }

    /// <summary>
    /// The pointer on the aiming plane (horizontal, at the ball's starting height), at most
    /// <c>IndicatorMaximum</c> from the start point; the start point itself when the pointer's ray
    /// misses the plane (parallel to it, or meeting it behind the camera).
    /// </summary>
    public Vector3 ScreenToPlaneSpace()
    {
        if (AimCamera is not { } camera) return _startPoint;
        var ray = camera.ScreenPointToRay(PointerInput.For(Runtime).Position);
        float dy = ray.Direction.Y;
        if (dy == 0f) return _startPoint;
        float t = (_startPoint.Y - ray.Origin.Y) / dy;
        if (!(t > 0f)) return _startPoint;
        var hit = ray.GetPoint(t);
        hit.Y = _startPoint.Y;
        return Within(_startPoint, hit, IndicatorMaximum);
    }

    /// <summary><paramref name="point"/>, or the point at <paramref name="radius"/> from <paramref name="centre"/> in its direction when it lies farther out.</summary>
    internal static Vector3 Within(Vector3 centre, Vector3 point, float radius)
    {
        var offset = point - centre;
        return offset.Length() > radius ? centre + Vector3.Normalize(offset) * radius : point;
    }

    /// <summary>
    /// Tries to shoot: a drag shorter than <c>IndicatorMinimum</c> is a cancelled shot (the ball stays
    /// waiting and draggable); otherwise one velocity change away from the finger, as strong as the drag.
    /// </summary>
    public void Fire()
    {
        var target = ScreenToPlaneSpace();
        float power = indicator?.GetDistance() ?? 0f;
        if (power < IndicatorMinimum)
        {
            indicator?.Hide();
            return;
        }
        // A pointer ray that missed the plane gives the start point itself: a shot without velocity.
        var away = _startPoint - target;
        Shoot(away == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(away), power);
    }

    /// <summary>
    /// Fires the ball along <paramref name="direction"/> (a unit vector on the table, or zero) with the
    /// strength a drag of length <paramref name="power"/> gives; the shot solver fires through here too.
    /// </summary>
    public void Shoot(Vector3 direction, float power)
    {
        if (_collider is not null)
        {
            _collider.Radius = _startColliderRadius;
            _collider.IsTrigger = false;
        }
        _haptics?.Selection();
        _fired = true;
        if (_rigidbody is not null) _rigidbody.IsKinematic = false;

        var change = direction * (power * forceMultiplier);
        // A remote ball speed near the largest float times a full drag overflows: the shot still goes, as fast as a float holds.
        if (!float.IsFinite(change.X) || !float.IsFinite(change.Y) || !float.IsFinite(change.Z)) change = direction * float.MaxValue;
        _rigidbody?.AddForce(change, ForceMode.VelocityChange);

        indicator?.Hide();
        Fired();
    }

    /// <summary>Raises <see cref="OnFired"/> with a new payload when anyone listens.</summary>
    public void Fired()
    {
        if (OnFired is { } handlers) handlers(this, new FireArgs());
    }
}
