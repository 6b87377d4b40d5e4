using ChainFall.Engine;

namespace ChainFall.Game.Ball;

/// <summary>The ball the player pulls back and releases.</summary>
/// <remarks>Only the call the stage makes exists so far: dominoes that fall ask the ball to hide.</remarks>
public class ClickBall : Component
{
    /// <summary>Starts the fade-out; a ball hides once.</summary>
    public virtual void Hide() { }
}
