using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Services;

/// <summary>
/// The authored shape of the players-beaten figure: a curve from progress (levels passed over the range)
/// to a share in 0..1, the range of levels it grows over, and how much randomness is added.
/// </summary>
public sealed class RecordsSettings : Component
{
    private AnimationCurve percentByLevel = DefaultCurve();
    private int randomFactor = 4;
    private int startLevel = 1;
    private int endLevel = 40;

    public int RandomFactor => randomFactor;
    public int StartLevel => startLevel;
    public int EndLevel => endLevel;

    /// <summary>Sets what the scene authors; the range must not be empty.</summary>
    public void Configure(AnimationCurve curve, int randomFactor, int startLevel, int endLevel)
    {
        if (endLevel <= startLevel) throw new ArgumentException($"the records range must grow: start level {startLevel}, end level {endLevel}");
        percentByLevel = curve;
        this.randomFactor = randomFactor;
        this.startLevel = startLevel;
        this.endLevel = endLevel;
    }

    public float CurveValue(float position) => percentByLevel.Evaluate(position);

    // A first level beats about half the players; forty levels in, nearly all of them.
    private static AnimationCurve DefaultCurve() => new(
        new Keyframe(0f, 0.45f, 0f, 1.1f),
        new Keyframe(0.5f, 0.88f, 0.5f, 0.5f),
        new Keyframe(1f, 0.98f, 0.05f, 0f));
}
