/*
 * Turns the text and numbers of the author commands' options into checked values, or throws a
 * UsageException that AuthorCommand.Guarded prints before returning exit code 2. Text is parsed
 * with the invariant culture, so a point is the decimal mark whatever the machine's locale and the
 * comma is free to separate parts. The range checks hand back the value they were given, so a
 * caller can wrap an argument in place.
 */
using System.Globalization;
using System.Numerics;
using ChainFall.Authoring;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Commands;

/// <summary>Reads the author commands' values; a bad one throws <see cref="UsageException"/> naming the option and the value.</summary>
internal static class AuthorArguments
{
    public static Color ParseColor(string option, string text)
    {
        var parts = text.Split(',');
        var values = new float[4];
        // A wrong part count skips the loop, so parts[i] cannot run past the end: "1,0,0" fails
        // with three parts. NaN fails too, as both comparisons are false for it.
        bool ok = parts.Length == 4;
        for (int i = 0; ok && i < 4; i++)
            ok = float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && values[i] >= 0f && values[i] <= 1f;
        if (!ok) throw new UsageException($"{option} must be R,G,B,A with each part 0 to 1, got '{text}'");
        return new Color(values[0], values[1], values[2], values[3]);
    }

    /// <summary>Points "x,z x,z ..." separated by blanks; at least two.</summary>
    public static List<Vector2> ParsePoints(string option, string text)
    {
        var points = new List<Vector2>();
        // Blanks separate points, so none may follow a comma: "1, 2" splits into "1," and "2", and
        // the first is refused.
        foreach (var pair in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var xz = pair.Split(',');
            if (xz.Length != 2
                || !float.TryParse(xz[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)
                || !float.TryParse(xz[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z) || !float.IsFinite(z))
                throw new UsageException($"{option}: '{pair}' is not a point x,z");
            points.Add(new Vector2(x, z));
        }
        if (points.Count < 2) throw new UsageException($"{option} needs at least two points \"x,z x,z ...\", got {points.Count}");
        return points;
    }

    public static int AtLeastOne(string option, int value) =>
        value >= 1 ? value : throw new UsageException($"{option} must be at least 1, got {value}");

    /// <summary>
    /// IsFinite is needed because positive infinity would pass the test above 0.
    /// </summary>
    public static float Positive(string option, float value) =>
        float.IsFinite(value) && value > 0f ? value : throw new UsageException($"{option} must be a number above 0, got {F(value)}");

    public static float Finite(string option, float value) =>
        float.IsFinite(value) ? value : throw new UsageException($"{option} must be a finite number, got {F(value)}");

    public static string F(double value) => LayoutLimits.F(value);

    /// <summary>The tries a stage gives, 1 to <see cref="LayoutLimits.MaxTries"/>.</summary>
    public static int Tries(int tries) => tries is >= 1 and <= LayoutLimits.MaxTries
        ? tries
        : throw new UsageException($"--tries must be 1 to {LayoutLimits.MaxTries}, got {tries}");
}
