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
    Color To = default, bool FromGiven = true);

/// <summary>Runs the generators on a stage of the authoring scene, and writes the stage out.</summary>
public static class AuthorLayouts
{
    /// <summary>How far from the table's centre a domino may stand: inside the rims with room for its own width.</summary>
    public static readonly Vector2 TableReach = new(TableTemplate.Width / 2f - 0.65f, TableTemplate.Depth / 2f - 0.65f);

    /// <summary>
    /// Lays the grid generator's field on <paramref name="grid"/>, centred on the table, and enters the
    /// dominoes in the stage's list. Returns them in the order made.
    /// </summary>
    public static List<Cell> LayGrid(GameGrid grid, GridLayout layout)
    {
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
        return cells;
    }

    /// <summary>
    /// Draws a spline through the layout's points on the table and runs the curve generator along it;
    /// the dominoes are entered in the stage's list. The spline and the generator stay under the stage,
    /// so the run can be cleared again.
    /// </summary>
    public static (CurveGenerator generator, List<Cell> cells) LayCurve(GameGrid grid, CurveLayout layout)
    {
        var curve = new GameObject("Generated curve", grid.Transform);
        var spline = curve.AddComponent<Spline>();
        foreach (var p in layout.Points) spline.Curve.Add(new Vector3(p.X, 0f, p.Y));
        var generator = curve.AddComponent<CurveGenerator>();
        generator.GameGrid = grid;
        generator.Spline = spline;
        generator.Step = layout.Step;
        generator.EqualSteps = layout.EqualSteps;
        generator.ColorFrom = layout.From;
        generator.ColorTo = layout.To;
        generator.PlaceByCurve();
        var cells = new List<Cell>(generator.LastGenerated);
        foreach (var cell in cells) grid.AddDomino(cell);
        return (generator, cells);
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

    /// <summary>Writes the stage through its own serialisation, atomically, and says what was written.</summary>
    public static void Write(GameGrid grid, string path, TextWriter output)
    {
        var json = grid.Serialize();
        AtomicFile.WriteAllText(path, json);
        output.WriteLine(Describe(grid, path));
    }

    public static string Describe(GameGrid grid, string path) =>
        $"{path}: {Count(grid.Cells.Count, "domino", "dominoes")}, {Count(grid.Crystals.Count, "crystal", "crystals")}, {Count(grid.Obstacles.Count, "obstacle", "obstacles")}, {Count(grid.TryCount, "try", "tries")}, table {grid.TablePrefab?.Name ?? "none"}";

    /// <summary>"1 domino", "2 dominoes".</summary>
    public static string Count(int n, string one, string many) => string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many)}");

    /// <summary>
    /// A walk ends at the curve's end, however little is left of the last step: a last domino much
    /// closer than a step to the one before it stands in it. Null when the row ends well.
    /// </summary>
    public static string? ShortLastStep(IReadOnlyList<Cell> cells, CurveLayout layout, float curveLength)
    {
        if (cells.Count < 2) return null;
        float gap = Vector2.Distance(cells[^1].Coords, cells[^2].Coords);
        if (gap >= layout.Step * 0.5f) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"the last domino stands only {gap:0.##} from the one before it and may overlap it: the curve is {curveLength:0.##} long, {curveLength / layout.Step:0.##} steps of {layout.Step:0.##}; change --step or the points, or delete the last domino in chainfall edit");
    }

    /// <summary>The smallest stage file with a try count and a table: the start of every generated stage.</summary>
    public static string EmptyStage(int tries, string table) => StageJson.Write(new GameGrid.SerializedGrid { tryCount = tries, tablePrefab = table });
}
