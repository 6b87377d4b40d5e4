using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Grid;

namespace ChainFall.Authoring;

/// <summary>
/// Sets a loaded stage up as for an attempt and judges it. Placement mistakes (off the table, overlapping,
/// inside an obstacle, inside a bomb's reach) are decided from geometry and make the verdict, the same on
/// every run. A stage that passes them is then left standing for a second on real physics: what moves
/// then is only a note, since how physics settles a borderline stage can differ from run to run.
/// </summary>
internal static class StageSetUp
{
    public sealed record Verdict(List<string> Problems, List<string> Notes);

    public static Verdict Check(HeadlessHost host, GameGrid grid, string name)
    {
        grid.Reset();
        var problems = StageLayout.Check(grid, name);
        var notes = new List<string>();
        if (problems.Count == 0) Settle(host, grid, name, notes);
        return new Verdict(problems, notes);
    }

    private static void Settle(HeadlessHost host, GameGrid grid, string name, List<string> notes)
    {
        host.StepSeconds(1f);
        int moved = 0, first = -1;
        for (int i = 0; i < grid.Cells.Count; i++)
        {
            var cell = grid.Cells[i];
            var spot = grid.Transform.TransformPoint(new Vector3(cell.Coords.X, 0f, cell.Coords.Y));
            var at = cell.Transform.Position;
            bool onSpot = MathF.Abs(at.X - spot.X) < 0.05f && MathF.Abs(at.Z - spot.Z) < 0.05f;
            if (onSpot && Vector3.Dot(cell.Transform.Up, Vector3.UnitY) >= 0.99f) continue;
            moved++;
            if (first < 0) first = i;
        }
        if (moved > 0)
            notes.Add($"{name}: {moved} of {grid.Cells.Count} dominoes moved from their spots while the stage stood for a second " +
                $"(the first is cells[{first}] at {MessageText.At(grid.Cells[first].Coords.X, grid.Cells[first].Coords.Y)}); " +
                "nothing in the layout explains it, and physics may settle it differently on another run");
        var bombs = new ProblemTally();
        for (int k = 0; k < grid.Obstacles.Count; k++)
            if (grid.Obstacles[k] is Bomb { IsActivated: true } bomb)
                bombs.Add($"obstacles[{k}] at {MessageText.At(bomb.Transform.Position.X, bomb.Transform.Position.Z)}");
        if (bombs.Count > 0)
            notes.Add($"{name}: {bombs.Count} of the bombs went off while the stage stood for a second: {bombs}");
    }
}
