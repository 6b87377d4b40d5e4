using ChainFall.Engine.Core;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Authoring;

namespace ChainFall.Editor;

// The grid and curve generators, run with the command line's settings. A run that cannot be laid leaves
// the stage as it was and says why; the editor goes on.
public sealed partial class EditSession
{
    private GridLayout? _gridLayout;
    private CurveLayout? _curveLayout;
    private CurveGenerator? _lastCurve;

    /// <summary>Runs the grid generator, the field centred on the table, in --color or else the colour of new dominoes.</summary>
    public void RunGrid()
    {
        if (!Editing() || _gridLayout is not { } layout) return;
        // Without a picture or a colour given the field takes the colour new dominoes get.
        var laid = AuthorLayouts.LayGrid(Grid, layout with { Color = layout.Picture is null && layout.Color.A <= 0f ? NewDominoColor : layout.Color });
        if (laid.Problem is { } problem)
        {
            Status = $"Grid not laid: {problem}";
            return;
        }
        StandAll();
        Select(null);
        Commit($"Grid generator: {laid.Cells.Count} dominoes");
    }

    /// <summary>Runs the curve generator along the command line's points, its step fitted to the curve as <c>author curve</c> fits it.</summary>
    public void RunCurve()
    {
        if (!Editing() || _curveLayout is not { } layout) return;
        var laid = AuthorLayouts.LayCurve(Grid, layout with { From = layout.FromGiven ? layout.From : NewDominoColor });
        if (laid.Problem is { } problem)
        {
            Status = $"Curve not laid: {problem}";
            return;
        }
        // Only the last run can be cleared: the spline of the one before has served.
        if (_lastCurve is { IsDestroyed: false } older) GameObject.DestroyImmediate(older.GameObject);
        _lastCurve = laid.Curve;
        StandAll();
        Select(null);
        Commit($"Curve generator: {laid.Cells.Count} dominoes{(laid.Note is { } note ? $"; {note}" : "")}");
    }

    /// <summary>Deletes the dominoes of the last curve that are still there.</summary>
    public void ClearCurve()
    {
        if (!Editing()) return;
        if (_lastCurve is null || _lastCurve.IsDestroyed)
        {
            Status = "No curve to clear since the last undo";
            return;
        }
        int before = Grid.Cells.Count;
        _lastCurve.ClearGenerated();
        Grid.ReInit();
        Select(null);
        Commit($"Cleared the curve: {before - Grid.Cells.Count} dominoes");
    }
}
