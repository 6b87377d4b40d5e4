using System.Text.RegularExpressions;

namespace ChainFall.Game.Utils;

public static class StringExt
{
    /// <summary>
    /// Removes every span from a <paramref name="begin"/> character to the first following
    /// <paramref name="end"/> character, both included, left to right, within one line.
    /// "Domino (3)" with '(' and ')' becomes "Domino " (the space stays).
    /// </summary>
    public static string RemoveBetween(this string s, char begin, char end)
    {
        // Both characters are escaped, so they must be ones that stand for themselves when escaped.
        var pattern = "\\" + begin + ".*?\\" + end;
        return Regex.Replace(s, pattern, string.Empty);
    }
}
