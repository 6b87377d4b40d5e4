using System.Numerics;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;

namespace ChainFall.Solving;

/// <summary>
/// Today's simple player: straight at the upright standing domino nearest to the ball (the first in the
/// stage's list among equals); when every domino not yet counted leans on something, the nearest of those;
/// with none left, the table's middle. A firm first ball, later balls at full strength.
/// </summary>
public static class NaiveAim
{
    /// <summary>Share of the longest drag for a stage's first ball: a firm shot that starts a chain cleanly.</summary>
    public const float PullShare = 0.7f;
    /// <summary>Later balls go at full strength, to plough through the fallen dominoes to what still stands.</summary>
    public const float LaterPullShare = 1f;
    /// <summary>A domino counts as upright while its up axis stays within about 25° of the vertical.</summary>
    public const float UprightCosine = 0.9f;

    /// <summary>A domino not yet counted as fallen that stands upright: what a shot can still start a chain with.</summary>
    public static bool IsStanding(Cell cell) => cell.GameObject.CompareTag(GameGrid.DominoTag) && IsUpright(cell);

    private static bool IsUpright(Cell cell) => Vector3.Dot(cell.Transform.Up, Vector3.UnitY) >= UprightCosine;

    public static Vector3 Target(GameGrid grid, Vector3 from)
    {
        var best = Nearest(grid, from, upright: true) ?? Nearest(grid, from, upright: false);
        return best?.Transform.Position ?? grid.Transform.Position;
    }

    /// <summary>The naive shot as a <see cref="Shot"/> of the drag's range from <paramref name="minimum"/> to <paramref name="maximum"/>.</summary>
    public static Shot Pick(GameGrid grid, ClickBall ball, float minimum, float maximum) =>
        Pick(grid, ball.StartPoint, grid.BallsFired, minimum, maximum);

    /// <summary>The naive shot for ball <paramref name="ball"/> of the stage (0 the first) from <paramref name="from"/>.</summary>
    public static Shot Pick(GameGrid grid, Vector3 from, int ball, float minimum, float maximum) =>
        ShotAt(Target(grid, from), from, ball, minimum, maximum);

    /// <summary>A shot from <paramref name="from"/> straight at <paramref name="target"/> with the naive pull for ball <paramref name="ball"/>.</summary>
    public static Shot ShotAt(Vector3 target, Vector3 from, int ball, float minimum, float maximum)
    {
        var towards = target - from;
        float angle = towards.X == 0f && towards.Z == 0f ? 0f : MathF.Atan2(towards.X, -towards.Z) * 180f / MathF.PI;
        float pull = (ball == 0 ? PullShare : LaterPullShare) * maximum;
        return new Shot(angle, maximum > minimum ? Math.Clamp((pull - minimum) / (maximum - minimum), 0f, 1f) : 1f);
    }

    private static Cell? Nearest(GameGrid grid, Vector3 at, bool upright)
    {
        Cell? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < grid.Cells.Count; i++)
        {
            var cell = grid.Cells[i];
            if (!cell.GameObject.CompareTag(GameGrid.DominoTag)) continue;
            if (upright && !IsUpright(cell)) continue;
            var p = cell.Transform.Position;
            float d = (p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = cell;
            }
        }
        return best;
    }
}
