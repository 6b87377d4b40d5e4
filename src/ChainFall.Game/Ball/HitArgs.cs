namespace ChainFall.Game.Ball;

/// <summary>The payload of <see cref="ClickBall.OnHit"/>: what the fired ball touched and how fast it went.</summary>
public sealed class HitArgs : EventArgs
{
    public HitArgs(string colliderTag, float velocity)
    {
        ColliderTag = colliderTag;
        Velocity = velocity;
    }

    /// <summary>The tag of the object the ball touched.</summary>
    public string ColliderTag { get; }

    /// <summary>
    /// The ball's squared speed (world units² per second²) when the contact was reported. A square, not a
    /// speed: the haptic and shake thresholds are on this square.
    /// </summary>
    public float Velocity { get; }
}
