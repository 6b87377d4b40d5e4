namespace ChainFall.Game.Ball;

/// <summary>The payload of <see cref="ClickBall.OnFired"/>: a shot carries nothing but the fact.</summary>
public sealed class FireArgs : EventArgs
{
}
