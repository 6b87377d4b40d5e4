using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Levels;

/// <summary>
/// A visual scheme shared by any number of levels: sky, light, aiming colour, and the postfixes that pick
/// the scheme's table and obstacle templates. Applying a scheme never changes it. A light or colour
/// that cannot be drawn (a number beyond a float's range, a negative intensity) is refused with an
/// <see cref="ArgumentException"/> naming the key.
/// </summary>
public sealed class Scheme
{
    public Scheme(string name, string background, float lightIntense, Color lightColor, string reflectionProbe,
        Color indicatorColor, string tablePostfix, string obstaclesPostfix)
    {
        Name = name;
        Background = background;
        LightIntense = ContentNumbers.NotNegative(lightIntense, "lightIntense", "a light's intensity is zero or more");
        LightColor = ContentNumbers.Finite(lightColor, "lightColor");
        ReflectionProbe = reflectionProbe;
        IndicatorColor = ContentNumbers.Finite(indicatorColor, "indicatorColor");
        TablePostfix = tablePostfix;
        ObstaclesPostfix = obstaclesPostfix;
    }

    public string Name { get; }
    /// <summary>Full path of the sky texture; empty when the scheme has none.</summary>
    public string Background { get; }
    public float LightIntense { get; }
    public Color LightColor { get; }
    /// <summary>The scheme's reflection probe by name; applying a scheme does not use it.</summary>
    public string ReflectionProbe { get; }
    public Color IndicatorColor { get; }
    public string TablePostfix { get; }
    public string ObstaclesPostfix { get; }

    public override string ToString() => Name;
}
