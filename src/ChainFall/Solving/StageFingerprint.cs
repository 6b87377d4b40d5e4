using ChainFall.Game.Grid;
using ChainFall.Launch;

namespace ChainFall.Solving;

/// <summary>
/// What a play of a stage came to, to the bit: which dominoes lie fallen (one character per domino, '1' for
/// fallen) and a hash of where every domino stands on its table. Two plays that toppled the same way give the
/// same fingerprint; the smallest difference in how a chain fell shows.
/// </summary>
public readonly record struct StageFingerprint(string Fallen, string Poses)
{
    public static StageFingerprint Of(GameGrid grid) => new(FallenOf(grid), PosesOf(grid));

    public static string FallenOf(GameGrid grid)
    {
        var bits = new char[grid.Cells.Count];
        for (int i = 0; i < bits.Length; i++) bits[i] = grid.Cells[i].GameObject.CompareTag(GameGrid.FallenDominoTag) ? '1' : '0';
        return new string(bits);
    }

    // Poses on the table, not in the world: the same stage stands elsewhere as another stage of a level.
    private static string PosesOf(GameGrid grid)
    {
        var hash = new PoseHash();
        foreach (var cell in grid.Cells) hash.Add(cell.Transform.LocalPosition, cell.Transform.LocalRotation);
        return hash.ToString();
    }
}
