using System.Collections;
using ChainFall.Engine.Core;
using ChainFall.Engine.Routines;
using ChainFall.Engine.Tweening;

namespace ChainFall.Game.Ball;

public partial class ClickBall
{
    public const float HidePause = 1f;
    public const float HideFadeTime = 2f;

    /// <summary>
    /// Starts the fade-out, once: after <c>BallMassZeroTimer</c> the ball's mass drops to 0 (it pushes
    /// nothing it still touches); after a second it stops casting shadows and fades over two more, then
    /// its renderer and collider go off and it turns kinematic.
    /// </summary>
    public virtual void Hide()
    {
        if (_hiding) return;
        _hiding = true;
        StartRoutine(SwitchOffCollisions(BallMassZeroTimer));
        if (_renderer is null || _material is null) return;

        if (!_hideAnimation.IsActive)
            _hideAnimation = Tweens.Sequence(Runtime).SetTarget(this);
        // The fade animates the renderer's own material (red, green and blue kept), so clearing the
        // ball with Tweens.KillAll stops it too.
        _hideAnimation
            .AppendInterval(HidePause)
            .AppendCallback(StopCastingShadows)
            .Append(_renderer.FadeTo(0f, HideFadeTime))
            .OnComplete(SwitchOff)
            .Play();
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then drops the mass to 0.</summary>
    public IEnumerator SwitchOffCollisions(float delay)
    {
        yield return new WaitSeconds(delay);
        if (_rigidbody is { IsDestroyed: false } body) body.Mass = 0f;
    }

    /// <summary>Kills the hide sequence without running its end (before the ball is destroyed).</summary>
    public void KillAnim()
    {
        if (_hideAnimation.IsActive) _hideAnimation.Kill(complete: false);
    }

    // The fade starts right after this; the renderer draws a solid ball whose alpha is below 1 see-through.
    private void StopCastingShadows()
    {
        if (_renderer is { IsDestroyed: false } renderer) renderer.CastShadows = false;
    }

    // The level service may destroy a ball while it fades: a ball with a part gone is left alone.
    private void SwitchOff()
    {
        if (IsDestroyed || GameObject.IsDestroyed) return;
        if (_renderer is not { IsDestroyed: false } renderer || _rigidbody is not { IsDestroyed: false } body
            || _collider is not { IsDestroyed: false } collider) return;
        renderer.Enabled = false;
        collider.Enabled = false;
        body.IsKinematic = true;
        body.DetectCollisions = true;
    }
}
