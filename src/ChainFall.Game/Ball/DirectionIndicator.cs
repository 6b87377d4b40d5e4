using ChainFall.Engine;

namespace ChainFall.Game.Ball;

/// <summary>The aiming indicator of the game scene; it always points at the current ball.</summary>
/// <remarks>Only the ball it is attached to exists so far; the drag display is still to come.</remarks>
public class DirectionIndicator : Component
{
    /// <summary>The ball the player aims with now, or null before the first ball exists.</summary>
    public ClickBall? Ball { get; private set; }

    public void SetBall(ClickBall ball) => Ball = ball;
}
