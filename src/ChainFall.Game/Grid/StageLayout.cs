using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Grid;

/// <summary>
/// Finds a designer's placement mistakes from geometry alone, so the answer is the same on every run:
/// dominoes off the table, dominoes overlapping one another or standing inside an obstacle or the table's
/// rim, and bombs with a domino inside their reach (they go off as soon as the stage is set up).
/// </summary>
public static class StageLayout
{
    /// <summary>Boxes that share less than this along any side only touch (a domino on the table top).</summary>
    public const float Touch = 0.002f;

    private const float BucketSize = 1f;

    /// <summary>
    /// Checks <paramref name="grid"/> as it stands right after <see cref="GameGrid.Reset"/>, before any physics
    /// step: every domino then stands on its spot exactly as the game will put it. Each kind of mistake is one
    /// message naming <paramref name="name"/>, the count and the first dominoes by index and position.
    /// </summary>
    public static List<string> Check(GameGrid grid, string name)
    {
        var problems = new List<string>();
        var cells = grid.Cells;
        var boxes = new OrientedBox[cells.Count];
        var placed = new bool[cells.Count];
        for (int i = 0; i < cells.Count; i++)
            if (DominoBox(cells[i]) is { } box) { boxes[i] = box; placed[i] = true; }

        if (grid.Table is { } table) CheckOnTable(grid, table.Bounds, boxes, placed, name, problems);

        var dominoes = new SpatialBuckets(BucketSize);
        for (int i = 0; i < cells.Count; i++)
            if (placed[i])
            {
                var (min, max) = boxes[i].Extent();
                dominoes.Add(i, min.X, min.Z, max.X, max.Z);
            }
        CheckOverlaps(boxes, placed, dominoes, i => Domino(grid, i), name, problems);
        CheckSolids(grid, boxes, placed, name, problems);
        CheckBombs(grid, boxes, placed, dominoes, name, problems);
        return problems;
    }

    private static OrientedBox? DominoBox(Cell cell)
    {
        if (cell.GameObject.GetComponent<BoxCollider>() is not { } collider) return null;
        var t = cell.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        return new OrientedBox(t.TransformPoint(collider.Center), t.Rotation, collider.Size * scale / 2f);
    }

    // The whole footprint of a domino must be on the table top; one that hangs over the edge falls off.
    private static void CheckOnTable(GameGrid grid, Engine.Mathematics.Bounds top, OrientedBox[] boxes, bool[] placed, string name, List<string> problems)
    {
        var off = new ProblemTally();
        for (int i = 0; i < boxes.Length; i++)
        {
            if (placed[i] && !OnTop(boxes[i], top))
            {
                off.Add(Domino(grid, i));
                placed[i] = false;
            }
        }
        if (off.Count == 0) return;
        var area = string.Create(CultureInfo.InvariantCulture,
            $"the table reaches from x {top.Min.X:0.##} to {top.Max.X:0.##} and z {top.Min.Z:0.##} to {top.Max.Z:0.##}");
        problems.Add(off.Count == 1
            ? $"{name}: {off} stands off the table; {area}"
            : $"{name}: {off.Count} dominoes stand off the table ({area}): {off}");
    }

    private static bool OnTop(in OrientedBox box, Engine.Mathematics.Bounds top)
    {
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var corner = box.Center + box.AxisX * (sx * box.Half.X) + box.AxisZ * (sz * box.Half.Z);
                if (corner.X < top.Min.X - Touch || corner.X > top.Max.X + Touch || corner.Z < top.Min.Z - Touch || corner.Z > top.Max.Z + Touch)
                    return false;
            }
        return true;
    }

    /// <summary>
    /// The dominoes of a stage file that would stand inside one another once the stage is set up, decided
    /// from the file alone before anything is made from it; null when none do. A heap of dominoes on one
    /// spot is refused here, since every physics step would solve each of them against all the others.
    /// </summary>
    public static string? Overlaps(GameGrid.SerializedGrid file, string name)
    {
        var cells = file.cells;
        var half = Templates.StageLook.DominoSize / 2f;
        var boxes = new OrientedBox[cells.Count];
        var placed = new bool[cells.Count];
        var dominoes = new SpatialBuckets(BucketSize);
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            // Where a domino stands after a reset: on its spot, turned about the vertical by its angle.
            boxes[i] = new OrientedBox(new Vector3(c.coords.X, half.Y, c.coords.Y),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, c.angle * MathUtil.Deg2Rad), half);
            placed[i] = true;
            var (min, max) = boxes[i].Extent();
            dominoes.Add(i, min.X, min.Z, max.X, max.Z);
        }
        var problems = new List<string>(1);
        CheckOverlaps(boxes, placed, dominoes, i => $"cells[{i}] at {MessageText.At(cells[i].coords.X, cells[i].coords.Y)}", name, problems);
        return problems.Count > 0 ? problems[0] : null;
    }

    // Off-table dominoes are left out of the other checks: they are reported already.
    private static void CheckOverlaps(OrientedBox[] boxes, bool[] placed, SpatialBuckets dominoes, Func<int, string> domino, string name, List<string> problems)
    {
        var overlapping = new ProblemTally();
        for (int i = 0; i < boxes.Length; i++)
        {
            if (!placed[i]) continue;
            var box = boxes[i].Shrunk(Touch / 2f);
            var (min, max) = box.Extent();
            // The first overlap found is enough: a heap of dominoes on one spot costs one test each.
            foreach (var j in dominoes.Near(min.X, min.Z, max.X, max.Z))
            {
                if (j == i || !box.Overlaps(boxes[j].Shrunk(Touch / 2f))) continue;
                overlapping.Add($"{domino(i)} overlaps cells[{j}]");
                break;
            }
        }
        if (overlapping.Count > 0)
            problems.Add($"{name}: {overlapping.Count} dominoes overlap another domino when the stage is set up: {overlapping}");
    }

    // Solid colliders of the obstacles and the table; dominoes, crystals and bomb triggers push nothing here.
    private static void CheckSolids(GameGrid grid, OrientedBox[] boxes, bool[] placed, string name, List<string> problems)
    {
        var solids = new List<(OrientedBox box, string owner)>();
        var spheres = new List<(Vector3 center, float radius, string owner)>();
        for (int k = 0; k < grid.Obstacles.Count; k++)
            AddSolids(grid.Obstacles[k].GameObject, $"obstacles[{k}] ({MessageText.Quote(grid.Obstacles[k].Name.RemoveBetween('(', ')').TrimEnd())})", solids, spheres);
        if (grid.Table is { } table)
            AddSolids(TableRoot(grid, table.GameObject), "the table", solids, spheres);
        if (solids.Count == 0 && spheres.Count == 0) return;

        var near = new SpatialBuckets(BucketSize);
        for (int s = 0; s < solids.Count; s++)
        {
            var (min, max) = solids[s].box.Extent();
            near.Add(s, min.X, min.Z, max.X, max.Z);
        }
        var inside = new ProblemTally();
        for (int i = 0; i < boxes.Length; i++)
        {
            if (!placed[i]) continue;
            var box = boxes[i].Shrunk(Touch);
            var (min, max) = box.Extent();
            string? owner = null;
            foreach (var s in near.Near(min.X, min.Z, max.X, max.Z))
                if (box.Overlaps(solids[s].box)) { owner = solids[s].owner; break; }
            if (owner is null)
                foreach (var (center, radius, sphereOwner) in spheres)
                    if (box.DistanceSquaredTo(center) < radius * radius) { owner = sphereOwner; break; }
            if (owner is not null) inside.Add($"{Domino(grid, i)} inside {owner}");
        }
        if (inside.Count > 0)
            problems.Add($"{name}: {Dominoes(inside.Count)} inside an obstacle or the table when the stage is set up: {inside}");
    }

    // The table's renderer may sit below the root of the table instance, a child of the stage root.
    private static Engine.Core.GameObject TableRoot(GameGrid grid, Engine.Core.GameObject tableObject)
    {
        var t = tableObject.Transform;
        while (t.Parent is { } parent && parent != grid.Transform) t = parent;
        return t.GameObject;
    }

    private static void AddSolids(Engine.Core.GameObject owner, string label, List<(OrientedBox, string)> solids, List<(Vector3, float, string)> spheres)
    {
        foreach (var collider in owner.GetComponentsInChildren<Collider>())
        {
            if (collider.IsTrigger || !collider.Enabled) continue;
            var t = collider.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            switch (collider)
            {
                case BoxCollider box:
                    solids.Add((new OrientedBox(t.TransformPoint(box.Center), t.Rotation, box.Size * scale / 2f), label));
                    break;
                case CompoundCollider compound:
                    foreach (var part in compound.Boxes)
                        solids.Add((new OrientedBox(t.TransformPoint(part.Center), t.Rotation * part.Rotation, part.Size * scale / 2f), label));
                    break;
                case SphereCollider sphere:
                    var (center, radius) = WorldSphere(sphere);
                    spheres.Add((center, radius, label));
                    break;
                // No obstacle is built with a capsule; one would not be checked here.
            }
        }
    }

    // A domino that stands inside a bomb's trigger sets it off as soon as physics runs.
    private static void CheckBombs(GameGrid grid, OrientedBox[] boxes, bool[] placed, SpatialBuckets dominoes, string name, List<string> problems)
    {
        var bombs = new ProblemTally();
        string? first = null;
        for (int k = 0; k < grid.Obstacles.Count; k++)
        {
            if (grid.Obstacles[k] is not Bomb bomb) continue;
            int reached = -1;
            foreach (var trigger in bomb.GameObject.GetComponentsInChildren<SphereCollider>())
            {
                if (!trigger.IsTrigger || !trigger.Enabled) continue;
                var (center, radius) = WorldSphere(trigger);
                // The first domino found is enough: a thousand bombs on a heap of dominoes cost one test each.
                foreach (var i in dominoes.Near(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius))
                    if (placed[i] && boxes[i].Shrunk(Touch).DistanceSquaredTo(center) < radius * radius)
                    {
                        reached = i;
                        break;
                    }
                if (reached >= 0) break;
            }
            if (reached < 0) continue;
            var at = MessageText.At(bomb.Transform.Position.X, bomb.Transform.Position.Z);
            first ??= $"the bomb at {at} goes off by itself when the stage is set up; {Domino(grid, reached)} stands inside its reach";
            bombs.Add($"obstacles[{k}] at {at} (reached by {Domino(grid, reached)})");
        }
        if (bombs.Count == 1) problems.Add($"{name}: {first}");
        else if (bombs.Count > 1) problems.Add($"{name}: {bombs.Count} bombs go off by themselves when the stage is set up, each with a domino inside its reach: {bombs}");
    }

    // A sphere grows with the largest of its object's scales, as the physics world builds it.
    private static (Vector3 center, float radius) WorldSphere(SphereCollider sphere)
    {
        var t = sphere.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        return (t.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }

    private static string Domino(GameGrid grid, int i) => $"cells[{i}] at {MessageText.At(grid.Cells[i].Coords.X, grid.Cells[i].Coords.Y)}";

    private static string Dominoes(int count) => count == 1 ? "1 domino stands" : $"{count} dominoes stand";
}
