using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;

namespace ChainFall.Game.Ball;

/// <summary>
/// A trigger volume that moves the ball to another layer while it is inside (and back when it leaves),
/// switching the ball's received shadows off meanwhile: for tunnels and covered parts of a table.
/// </summary>
public sealed class ChangeBallLayer : Component, ITriggerHandler
{
    public int LayerOnEnter { get; set; }
    public int LayerOnExit { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        if (BallOf(other) is not { } ball) return;
        ball.GameObject.Layer = LayerOnEnter;
        ball.ShadowOff();
    }

    public void OnTriggerExit(Collider other)
    {
        if (BallOf(other) is not { } ball) return;
        ball.GameObject.Layer = LayerOnExit;
        ball.ShadowOn();
    }

    // The body's object, not the collider's: a ball's collider may sit on a child.
    private static ClickBall? BallOf(Collider other)
    {
        var go = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        return go.CompareTag(ClickBall.BallTag) ? go.GetComponent<ClickBall>() : null;
    }
}
