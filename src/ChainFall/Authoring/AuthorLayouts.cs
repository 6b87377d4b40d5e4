using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Storage;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Game.Grid.Templates;

namespace ChainFall.Authoring;

/// <summary>What the grid generator is asked for: a picture or one colour, the field's size and spacings, the yaw, path following.</summary>
public sealed record GridLayout(Texture2D? Picture, Color Color, int Width, int Height, float SpacingX = 1f, float SpacingY = 1f,
    float Angle = 0f, bool Path = false);

/// <summary>
/// What the curve generator is asked for: the curve's points on the table (x, z), the step, equal steps
/// or not, and the shading (<see cref="FromGiven"/> false: the caller picks the first colour).
/// </summary>
public sealed record CurveLayout(IReadOnlyList<Vector2> Points, float Step = 0.5f, bool EqualSteps = true, Color From = default,
    Color To = default, bool FromGiven = true, bool ExactStep = false);

/// <summary>
/// What a generator run laid: the dominoes, or why nothing was laid (<see cref="Problem"/>), a note the
/// designer should read (a fitted step), and the curve generator of a curve run.
/// </summary>
public sealed record Laid(List<Cell> Cells, string? Problem, string? Note, CurveGenerator? Curve)
{
    public static Laid Refused(string problem) => new([], problem, null, null);
}

/// <summary>Runs the generators on a stage of the authoring scene, and writes the stage out.</summary>
public static class AuthorLayouts
{
    /// <summary>How far from the table's centre a domino may stand: inside the rims with room for its own width.</summary>
    public static readonly Vector2 TableReach = new(TableTemplate.Width / 2f - 0.65f, TableTemplate.Depth / 2f - 0.65f);

    /// <summary>
    /// Lays the grid generator's field on <paramref name="grid"/>, centred on the table, and enters the
    /// dominoes in the stage's list. A field the stage cannot hold is refused before a domino is made;
    /// one that comes out off the table is taken away again, so a refusal leaves the stage as it was.
    /// </summary>
    public static Laid LayGrid(GameGrid grid, GridLayout layout)
    {
        if (LayoutLimits.GridProblem(layout) is { } problem) return Laid.Refused(problem);
        // The generator's origin is its parent's position; a parent at the field's corner centres the field.
        var corner = new GameObject("Generated grid", grid.Transform);
        corner.Transform.LocalPosition = new Vector3(-(layout.Width - 1) * layout.SpacingX / 2f, 0f, -(layout.Height - 1) * layout.SpacingY / 2f);
        var generator = corner.AddComponent<GridGenerator>();
        generator.CellPrefab = grid.CellPrefab;
        generator.CellsParent = corner.Transform;
        generator.Width = layout.Width;
        generator.Height = layout.Height;
        generator.SpacingX = layout.SpacingX;
        generator.SpacingY = layout.SpacingY;
        generator.Angle = layout.Angle;
        generator.DominoColor = layout.Color;
        generator.PathFinding = layout.Path;
        generator.Picture = layout.Picture;
        var cells = generator.GenerateGrid();
        // The stage owns its dominoes directly, as a fill makes them.
        foreach (var cell in cells)
        {
            cell.Transform.SetParent(grid.Transform, worldPositionStays: true);
            grid.AddDomino(cell);
        }
        GameObject.DestroyImmediate(corner);
        if (cells.Count == 0)
            return Laid.Refused(layout.Picture is null ? "--color is less than half opaque: no domino to write" : $"{layout.Picture.Name}: no pixel is at least half opaque: no domino to write");
        if (OffTable(cells) is { } off)
        {
            foreach (var cell in cells) grid.RemoveImmediate(cell);
            return Laid.Refused(off);
        }
        return new Laid(cells, null, null, null);
    }

    /// <summary>
    /// Draws a spline through the layout's points on the table and runs the curve generator along it;
    /// the dominoes are entered in the stage's list. With equal steps the step is fitted so the last
    /// domino stands a whole step from the one before it (the note says to what), or, with
    /// <see cref="CurveLayout.ExactStep"/>, a step that leaves it short is refused. A curve that cannot
    /// be laid leaves nothing behind; one that is laid keeps its spline and generator under the stage,
    /// so the run can be cleared again.
    /// </summary>
    public static Laid LayCurve(GameGrid grid, CurveLayout layout)
    {
        if (LayoutLimits.CurveProblem(layout) is { } offPoint) return Laid.Refused(offPoint);
        var curve = new GameObject("Generated curve", grid.Transform);
        var spline = curve.AddComponent<Spline>();
        foreach (var p in layout.Points) spline.Curve.Add(new Vector3(p.X, 0f, p.Y));
        float length = spline.ApproximateLength(0f, 1f, CurveGenerator.LengthAccuracy);
        var (step, note, problem) = ChooseStep(spline, layout, length);
        if (problem is not null)
        {
            GameObject.DestroyImmediate(curve);
            return Laid.Refused(problem);
        }
        var generator = curve.AddComponent<CurveGenerator>();
        generator.GameGrid = grid;
        generator.Spline = spline;
        generator.Step = step;
        generator.EqualSteps = layout.EqualSteps;
        generator.ColorFrom = layout.From;
        generator.ColorTo = layout.To;
        generator.PlaceByCurve();
        var cells = new List<Cell>(generator.LastGenerated);
        foreach (var cell in cells) grid.AddDomino(cell);
        if (OffTable(cells) is { } off)
        {
            generator.ClearGenerated();
            GameObject.DestroyImmediate(curve);
            grid.ReInit();
            return Laid.Refused(off);
        }
        return new Laid(cells, null, note, generator);
    }

    // The step the walk takes: the asked one when its last domino stands well, else the nearest that fits.
    private static (float step, string? note, string? problem) ChooseStep(Spline spline, CurveLayout layout, float length)
    {
        if (!(length > 0f)) return (layout.Step, null, "the curve has no length: no domino to write");
        if (LayoutLimits.CurveCount(length, layout.Step) is { } tooMany) return (layout.Step, null, tooMany);
        if (!layout.EqualSteps) return (layout.Step, null, null);
        var walked = CurveSteps.Walk(spline, layout.Step, StageLimits.MaxDominoes);
        if (CurveSteps.EndsWell(walked, layout.Step)) return (layout.Step, null, null);
        string shortEnd = string.Create(CultureInfo.InvariantCulture,
            $"the last domino would stand only {walked.LastGap:0.##} from the one before it: the curve is {length:0.##} long, {length / layout.Step:0.##} steps of {layout.Step:0.###}");
        if (layout.ExactStep) return (layout.Step, null, $"{shortEnd}; without --exact-step the step is fitted to the curve");
        if (CurveSteps.Fit(spline, layout.Step, length, StageLimits.MaxDominoes) is not { } fitted)
            return (layout.Step, null, $"{shortEnd}, and no step near it ends a whole step on; change --step or the points");
        return (fitted, string.Create(CultureInfo.InvariantCulture,
            $"the step is fitted to {fitted:0.####} (asked {layout.Step:0.###}) so the last domino stands a whole step from the one before it: the curve is {length:0.##} long"), null);
    }

    /// <summary>Null when every domino of <paramref name="cells"/> stands on the table, else what is off it.</summary>
    public static string? OffTable(IReadOnlyList<Cell> cells)
    {
        int off = 0;
        Vector2 first = default;
        foreach (var cell in cells)
        {
            var at = cell.Coords;
            if (MathF.Abs(at.X) <= TableReach.X && MathF.Abs(at.Y) <= TableReach.Y) continue;
            if (off++ == 0) first = at;
        }
        if (off == 0) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"{off} of {cells.Count} dominoes would stand off the table (the first at ({first.X:0.##}, {first.Y:0.##})); the table holds dominoes within x ±{TableReach.X:0.##} and z ±{TableReach.Y:0.##}");
    }

    /// <summary>Writes <paramref name="json"/>, the stage's own serialisation, atomically, and says what was written.</summary>
    public static void Write(string json, GameGrid grid, string path, TextWriter output)
    {
        AtomicFile.WriteAllText(path, FileText(json), LinkRule.WriteThrough);
        output.WriteLine(Describe(grid, path));
    }

    /// <summary>A stage file as written: the compact JSON and a newline, byte for byte what <c>stage normalize</c> prints.</summary>
    public static string FileText(string json) => json + "\n";

    public static string Describe(GameGrid grid, string path) =>
        $"{path}: {Count(grid.Cells.Count, "domino", "dominoes")}, {Count(grid.Crystals.Count, "crystal", "crystals")}, {Count(grid.Obstacles.Count, "obstacle", "obstacles")}, {Count(grid.TryCount, "try", "tries")}, table {grid.TablePrefab?.Name ?? "none"}";

    /// <summary>"1 domino", "2 dominoes".</summary>
    public static string Count(int n, string one, string many) => string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many)}");

    /// <summary>The smallest stage file with a try count and a table: the start of every generated stage.</summary>
    public static string EmptyStage(int tries, string table) => StageJson.Write(new GameGrid.SerializedGrid { tryCount = tries, tablePrefab = table });
}
