using System.Globalization;

namespace ChainFall.Game.UI.Panels;

/// <summary>
/// Whole numbers as the panels show them: plain decimal digits in every locale. The small numbers a
/// panel shows every few frames are made once and kept, so a counting figure makes no garbage.
/// </summary>
public static class NumberText
{
    private const int Cached = 1000;
    private static readonly string?[] _small = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return _small[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
