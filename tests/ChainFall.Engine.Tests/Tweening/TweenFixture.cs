using ChainFall.Engine.Hosting;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Tweening;

/// <summary>Something with values to animate, the way a fade group or a material would be.</summary>
internal sealed class Probe : Component
{
    public float Value;
    public Color Tint = Color.White;
    public int Writes;

    public static Tween Fade(Probe p, float end, float duration) =>
        Tweens.To(p.Runtime, p, static x => x.Value, static (x, v) => { x.Value = v; x.Writes++; }, end, duration);
}

internal static class TweenFixture
{
    /// <summary>A host at four frames a second: every time on the frame grid is exact in binary.</summary>
    public static HeadlessHost QuarterSecondHost() => new(0.25f);

    public static Probe NewProbe(string name = "probe", float value = 0f)
    {
        var p = new GameObject(name).AddComponent<Probe>();
        p.Value = value;
        return p;
    }
}
