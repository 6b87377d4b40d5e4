using ChainFall.Engine.Core;

namespace ChainFall.Game.UI.Helpers;

/// <summary>Spins about its up axis at a steady speed; the first one of a set starts at a random angle.</summary>
public sealed class Rotator : Component
{
    private float rotateSpeed;
    private bool randomStart = true;
    private bool isFirst;
    private readonly Random _random = new();

    /// <summary>Degrees per second.</summary>
    public float RotateSpeed { get => rotateSpeed; set => rotateSpeed = value; }
    /// <summary>Kept for the scenes that set it; the start angle follows <see cref="IsFirst"/>.</summary>
    public bool RandomStart { get => randomStart; set => randomStart = value; }
    public bool IsFirst { get => isFirst; set => isFirst = value; }

    protected override void Update()
    {
        if (isFirst)
        {
            SelfAxis.TurnAboutUp(Transform, (float)(_random.NextDouble() * 360.0));
            isFirst = false;
        }
        SelfAxis.TurnAboutUp(Transform, rotateSpeed * Time.DeltaTime);
    }
}
