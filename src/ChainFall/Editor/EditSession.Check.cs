using ChainFall.Game.Grid;

namespace ChainFall.Editor;

// The stage check, run on the stage as it stands: the verdicts of `stage check`, each marked on the table.
public sealed partial class EditSession
{
    /// <summary>The problems the last check found (empty when it found none, or after any edit since).</summary>
    public IReadOnlyList<string> Problems => _marks?.Problems ?? [];

    /// <summary>
    /// Checks the stage as <c>stage check</c> does, from geometry alone: dominoes off the table, overlapping,
    /// inside an obstacle, bombs set off by a domino in their reach. Each problem is marked on the table.
    /// </summary>
    public IReadOnlyList<string> Check()
    {
        StandUp(quiet: true);
        var problems = StageLayout.Check(Grid, Path.GetFileName(_path));
        Marks.ShowProblems(Grid, problems);
        Status = problems.Count switch
        {
            0 => "Check: no problems; the stage stands as the game will set it up",
            1 => $"Check: 1 problem, marked in red: {problems[0]}",
            _ => $"Check: {problems.Count} problems, marked in red; the first: {problems[0]}",
        };
        return problems;
    }
}
