using System.Globalization;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Game.Grid.Templates;

namespace ChainFall.Authoring;

/// <summary>
/// What a layout asked of the generators must be before anything is made from it: no more dominoes
/// than a stage may hold, and an extent the table can take. Worked out from the numbers alone, so a
/// field of two billion cells or a curve to the far side of the world is refused at once.
/// </summary>
public static class LayoutLimits
{
    /// <summary>Dominoes this close stand inside one another whichever way they turn: a domino is this thick.</summary>
    public static readonly float MinSpacing = StageLook.DominoSize.Z;

    /// <summary>A yaw beyond a turn either way is a typing mistake, and far beyond it floats lose the angle.</summary>
    public const float MaxAngle = 360f;

    /// <summary>The most balls a stage gives; the editor's Tries button runs round them.</summary>
    public const int MaxTries = 9;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A number as a designer typed it: "0.52", and "1E+30" or "1E-30" for the far ends rather than forty digits.</summary>
    public static string F(double value) =>
        value != 0 && (Math.Abs(value) >= 1e6 || Math.Abs(value) < 1e-3) ? value.ToString("G3", Invariant) : value.ToString("0.###", Invariant);

    /// <summary>Null when the field can be laid on the table, else why not.</summary>
    public static string? GridProblem(GridLayout layout)
    {
        long cells = GridGenerator.CellCount(layout.Width, layout.Height);
        if (cells > StageLimits.MaxDominoes)
            return string.Create(Invariant, $"--width {layout.Width} × --height {layout.Height} is a field of {cells} cells, more than the {StageLimits.MaxDominoes} dominoes a stage may hold");
        if (!(MathF.Abs(layout.Angle) <= MaxAngle))
            return string.Create(Invariant, $"--angle must be between -{MaxAngle} and {MaxAngle} degrees, got {F(layout.Angle)}");
        return Across("--width", layout.Width, "--spacing-x", layout.SpacingX, AuthorLayouts.TableReach.X, "x")
            ?? Across("--height", layout.Height, "--spacing-y", layout.SpacingY, AuthorLayouts.TableReach.Y, "z");
    }

    /// <summary>Null when every point of the curve lies on the table, else the first that does not.</summary>
    public static string? CurveProblem(CurveLayout layout)
    {
        var reach = AuthorLayouts.TableReach;
        for (int i = 0; i < layout.Points.Count; i++)
        {
            var p = layout.Points[i];
            if (MathF.Abs(p.X) <= reach.X && MathF.Abs(p.Y) <= reach.Y) continue;
            return string.Create(Invariant,
                $"--points: point {i + 1} ({F(p.X)}, {F(p.Y)}) is off the table; the table holds dominoes within x ±{reach.X:0.##} and z ±{reach.Y:0.##}");
        }
        return null;
    }

    /// <summary>Null when a walk of <paramref name="step"/> along a curve of <paramref name="length"/> makes a stage's worth of dominoes.</summary>
    public static string? CurveCount(float length, float step)
    {
        double most = CurveGenerator.MostDominoes(length, step);
        if (most > StageLimits.MaxDominoes)
            return string.Create(Invariant, $"the curve is {F(length)} long: a --step of {F(step)} lays up to {most:0} dominoes, more than the {StageLimits.MaxDominoes} a stage may hold");
        if (length < step)
            return string.Create(Invariant, $"the curve is {F(length)} long: a --step of {F(step)} lays fewer than two dominoes");
        return null;
    }

    // Cells in one direction must fit the table, and stand no closer than a domino is thick.
    private static string? Across(string countOption, int count, string spacingOption, float spacing, float reach, string axis)
    {
        if (count < 2) return null;
        if (spacing < MinSpacing)
            return string.Create(Invariant, $"{spacingOption} {F(spacing)} puts the dominoes inside one another: they are {MinSpacing:0.##} thick, so {spacingOption} must be at least {MinSpacing:0.##}");
        double extent = (count - 1) * (double)spacing;
        if (extent > 2 * reach)
            return string.Create(Invariant, $"{countOption} {count} at {spacingOption} {F(spacing)} spans {F(extent)} along {axis}; the table holds dominoes within {axis} ±{reach:0.##} ({2 * reach:0.##} across)");
        return null;
    }
}
