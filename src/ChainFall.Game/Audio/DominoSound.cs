using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Audio;

/// <summary>
/// Makes a domino clack when it knocks against another domino or is hit by the ball, louder for a
/// harder knock. Both dominoes of a knock hear it; the game's sounds make one clack of it.
/// </summary>
public sealed class DominoSound : Component, ICollisionHandler
{
    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(GameGrid.DominoTag) && !other.CompareTag(GameGrid.FallenDominoTag) && !other.CompareTag(ClickBall.BallTag)) return;
        GameSounds.Of(Runtime)?.Knock(collision.RelativeVelocity.Length());
    }

    public void OnCollisionExit(Collision collision) { }
}
