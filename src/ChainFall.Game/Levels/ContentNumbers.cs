using System.Globalization;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Levels;

/// <summary>
/// Checks the numbers that levels and schemes are made with before they reach the scene. A number
/// written larger than a float can hold reads as infinity, and a light of infinite intensity draws the
/// whole stage black; the message names the key, and the reader adds the file.
/// </summary>
public static class ContentNumbers
{
    /// <summary><paramref name="value"/>, or an <see cref="ArgumentException"/> naming <paramref name="key"/> when it is not finite.</summary>
    public static float Finite(float value, string key) =>
        float.IsFinite(value) ? value : throw new ArgumentException($"{key} holds a number beyond the range of a float");

    /// <summary>A finite <paramref name="value"/> of zero or more; <paramref name="rule"/> says why in the message.</summary>
    public static float NotNegative(float value, string key, string rule)
    {
        Finite(value, key);
        if (value < 0f) throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"{key} is {value}; {rule}"));
        return value;
    }

    /// <summary>A colour whose four components are finite; the message names the component (<c>lightColor.g</c>).</summary>
    public static Color Finite(Color color, string key)
    {
        Finite(color.R, key + ".r");
        Finite(color.G, key + ".g");
        Finite(color.B, key + ".b");
        Finite(color.A, key + ".a");
        return color;
    }
}
