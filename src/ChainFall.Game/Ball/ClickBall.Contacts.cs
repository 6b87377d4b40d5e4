/*
 * Turns the ball's physics contacts into hit events, haptic pulses, camera shake, obstacle
 * activation and crystal collection. Solid collisions pass three filters and count only once Shoot
 * has set _fired; trigger entries skip that check. One squared speed, read once per collision,
 * feeds the event, the pulse and the table shake, so the limits and the factor here are in squared
 * units.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;

namespace ChainFall.Game.Ball;

public partial class ClickBall : ICollisionHandler, ITriggerHandler
{
    /// <summary>The ground under a table is known by its surface, not by a tag.</summary>
    public const string GroundMaterialName = "GroundPlane";
    /// <summary>
    /// A squared speed of 50, about 7.1 units per second, gives 50 × 0.0002 = 0.01, a tenth of the
    /// bomb's intensity.
    /// </summary>
    public const float TableShakePerSquaredSpeed = 0.0002f;
    public const float TableShakeDuration = 0.5f;
    public const float TableShakeDecrease = 2.5f;
    public const float BombShakeIntensity = 0.1f;
    public const float BombShakeDuration = 0.5f;
    public const float BombShakeDecrease = 1f;

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (collision.Collider.Material.Name.Contains(GroundMaterialName, StringComparison.Ordinal)) return;
        if (other.CompareTag(GameGrid.FallenDominoTag)) return;
        if (!_fired) return;

        float s = _rigidbody?.Velocity.LengthSquared() ?? 0f;
        // Listeners run before the obstacle is activated below, so they see it as it was before
        // this hit.
        if (OnHit is { } handlers) handlers(this, new HitArgs(other.Tag, s));
        HapticByVelocity(s);
        if (collision.Collider.CompareTag(TableTemplate.TableTag)) ShakeCamByVelocity(s);
        else ActivateObstacle(other);
    }

    public void OnCollisionExit(Collision collision) { }

    // Trigger entries count whether or not the ball was fired: a waiting ball already collects.
    public void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        // A crystal is only collected: the return skips both obstacle activation and the bomb's
        // shake.
        if (go.CompareTag(Crystal.CrystalTag))
        {
            go.GetComponent<Crystal>()?.Collect();
            return;
        }
        ActivateObstacle(go);
        if (other.CompareTag(Bomb.BombTag)) _camService?.Shake(BombShakeIntensity, BombShakeDuration, BombShakeDecrease);
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>The pulse for an impact at squared speed <paramref name="velocity"/>; bounds exclusive below, inclusive above.</summary>
    public void HapticByVelocity(float velocity)
    {
        // The argument is already squared: exactly 8, about 2.8 units per second, gives no pulse.
        if (_haptics is not { } haptics || velocity <= 8f) return;
        if (velocity <= 10f) haptics.Selection();
        else if (velocity <= 20f) haptics.ImpactLight();
        else if (velocity <= 50f) haptics.ImpactMedium();
        else haptics.ImpactHeavy();
    }

    public void ShakeCamByVelocity(float velocity) =>
        _camService?.Shake(velocity * TableShakePerSquaredSpeed, TableShakeDuration, TableShakeDecrease);

    public void ActivateObstacle(GameObject go) => go.GetComponent<Obstacle>()?.Activate();
}
