using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Tweening;

namespace ChainFall.Game.UI.Controls;

/// <summary>The "tap" prompts breathe: up to 1.05 times their size over a second and back, without end.</summary>
public static class TextPulse
{
    public const float PulseScale = 1.05f;
    public const float HalfPeriod = 1f;

    /// <summary>Starts the pulse on <paramref name="target"/> and returns it; a panel makes it once and keeps it.</summary>
    public static Sequence Start(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.Sequence(target.GameObject.Runtime)
            .Append(target.ScaleTo(new Vector3(PulseScale, PulseScale, 1f), HalfPeriod))
            .Append(target.ScaleTo(Vector3.One, HalfPeriod))
            .SetLoops(-1)
            .SetTarget(target)
            .Play();
    }
}
