using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;

namespace ChainFall.Solving;

/// <summary>
/// What a person means to shoot with each ball (before the hand slips): the stored line's shot for that ball while
/// the stage is still on the line, that is while a domino still stands on the shot's path; once it has gone off
/// the line, or the line has no shot for the ball, what they see for themselves: the biggest group of dominoes
/// still standing, hit at its member nearest the ball that a straight shot reaches past the pillars and walls,
/// as hard as the naive bot pulls (a later ball at full strength, through what has fallen). It reads the stage as
/// it stands and never plays anything ahead.
/// </summary>
public static class PlayerAim
{
    /// <summary>Dominoes closer than this (a domino's height) topple one another: a person sees them as one chain.</summary>
    public const float ChainReach = 1f;
    /// <summary>A standing domino this near a shot's path is in its way: the ball's radius and half a domino's width.</summary>
    public const float PathReach = BallTemplate.Radius + 0.25f;

    public static Shot Meant(GameGrid grid, Vector3 ballStart, IReadOnlyList<Shot>? line, int ball, float minimum, float maximum)
    {
        if (line is not null && ball < line.Count && (ball == 0 || StandsOnPath(grid, ballStart, line[ball].Direction())))
            return line[ball];
        return SeenShot(grid, ballStart, ball, minimum, maximum) ?? NaiveAim.Pick(grid, ballStart, ball, minimum, maximum);
    }

    /// <summary>Whether an upright standing domino lies on the path from <paramref name="from"/> along <paramref name="direction"/>.</summary>
    public static bool StandsOnPath(GameGrid grid, Vector3 from, Vector3 direction)
    {
        var along = Flat(direction);
        if (along == Vector2.Zero) return false;
        along = Vector2.Normalize(along);
        var start = Flat(from);
        for (int i = 0; i < grid.Cells.Count; i++)
        {
            var cell = grid.Cells[i];
            if (!NaiveAim.IsStanding(cell)) continue;
            var offset = Flat(cell.Transform.Position) - start;
            float ahead = Vector2.Dot(offset, along);
            if (ahead > 0f && MathF.Abs(Cross(along, offset)) <= PathReach) return true;
        }
        return false;
    }

    /// <summary>The member of the biggest standing group nearest the ball with a clear path to it, or null when none has one.</summary>
    public static Cell? SeenTarget(GameGrid grid, Vector3 from)
    {
        var standing = grid.Cells.Where(NaiveAim.IsStanding).ToList();
        var group = Groups(standing);
        var start = Flat(from);
        Cell? best = null;
        int bestSize = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < standing.Count; i++)
        {
            var cell = standing[i];
            int size = group.Count(g => g == group[i]);
            float distance = Vector2.Distance(start, Flat(cell.Transform.Position));
            if (size < bestSize || (size == bestSize && distance >= bestDistance)) continue;
            if (!ClearPath(grid, start, Flat(cell.Transform.Position))) continue;
            (best, bestSize, bestDistance) = (cell, size, distance);
        }
        return best;
    }

    private static Shot? SeenShot(GameGrid grid, Vector3 from, int ball, float minimum, float maximum) =>
        SeenTarget(grid, from) is { } target ? NaiveAim.ShotAt(target.Transform.Position, from, ball, minimum, maximum) : null;

    // Standing dominoes in chains: each gets the index of the first domino of its chain.
    private static int[] Groups(List<Cell> cells)
    {
        var group = Enumerable.Range(0, cells.Count).ToArray();
        int Root(int i) => group[i] == i ? i : group[i] = Root(group[i]);
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
                if (Vector2.Distance(Flat(cells[a].Transform.Position), Flat(cells[b].Transform.Position)) <= ChainReach)
                    group[Math.Max(Root(a), Root(b))] = Math.Min(Root(a), Root(b));
        for (int i = 0; i < cells.Count; i++) group[i] = Root(i);
        return group;
    }

    // Pillars and walls stop the ball; bombs and crystals do not stand in a person's way.
    private static bool ClearPath(GameGrid grid, Vector2 from, Vector2 to)
    {
        foreach (var obstacle in grid.Obstacles)
        {
            if (obstacle is Bomb) continue;
            foreach (var collider in obstacle.GameObject.GetComponentsInChildren<Collider>())
            {
                if (collider.IsTrigger) continue;
                var bounds = collider.Bounds;
                var min = new Vector2(bounds.Min.X, bounds.Min.Z) - new Vector2(BallTemplate.Radius);
                var max = new Vector2(bounds.Max.X, bounds.Max.Z) + new Vector2(BallTemplate.Radius);
                if (SegmentCrossesBox(from, to, min, max)) return false;
            }
        }
        return true;
    }

    private static bool SegmentCrossesBox(Vector2 from, Vector2 to, Vector2 min, Vector2 max)
    {
        float enter = 0f, leave = 1f;
        var d = to - from;
        for (int axis = 0; axis < 2; axis++)
        {
            float start = axis == 0 ? from.X : from.Y, step = axis == 0 ? d.X : d.Y;
            float low = axis == 0 ? min.X : min.Y, high = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(step) < 1e-9f)
            {
                if (start < low || start > high) return false;
                continue;
            }
            float t1 = (low - start) / step, t2 = (high - start) / step;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave) return false;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
