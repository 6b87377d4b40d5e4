using System.Numerics;

namespace ChainFall.Solving;

/// <summary>
/// Whether two stages lay their dominoes out the same way: they do when, after moving one across the table
/// or mirroring it (and moving it), at least <see cref="SameShare"/> of the dominoes of the larger layout
/// have a domino of the other within <see cref="Tolerance"/>. Turning a layout makes a new one: the ball
/// always comes from the same spot.
/// </summary>
public static class LayoutSimilarity
{
    public const double SameShare = 0.8;
    public const float Tolerance = 0.3f;
    /// <summary>Dominoes of one layout tried as anchors: enough to find the move when the layouts are the same.</summary>
    private const int Anchors = 6;

    public static bool Same(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b) => BestShare(a, b) >= SameShare;

    /// <summary>The best share of matched dominoes over the moves and mirrorings tried.</summary>
    public static double BestShare(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        if (a.Count == 0 || b.Count == 0) return a.Count == b.Count ? 1 : 0;
        int larger = Math.Max(a.Count, b.Count);
        // Sizes too far apart can never reach the share.
        if (Math.Min(a.Count, b.Count) < SameShare * larger) return Math.Min(a.Count, b.Count) / (double)larger;
        double best = 0;
        foreach (bool mirror in new[] { false, true })
        {
            var moved = mirror ? a.Select(p => new Vector2(-p.X, p.Y)).ToArray() : a.ToArray();
            int step = Math.Max(1, moved.Length / Anchors);
            for (int i = 0; i < moved.Length; i += step)
                foreach (var q in b)
                {
                    var shift = q - moved[i];
                    best = Math.Max(best, Matched(moved, b, shift) / (double)larger);
                    if (best >= 1) return best;
                }
        }
        return best;
    }

    /// <summary>Groups stages whose layouts are the same; each group lists indexes into <paramref name="layouts"/>.</summary>
    public static List<List<int>> Groups(IReadOnlyList<IReadOnlyList<Vector2>> layouts)
    {
        var groups = new List<List<int>>();
        for (int i = 0; i < layouts.Count; i++)
        {
            var home = groups.FirstOrDefault(g => Same(layouts[g[0]], layouts[i]));
            if (home is null) groups.Add(new List<int> { i });
            else home.Add(i);
        }
        return groups;
    }

    private static int Matched(Vector2[] a, IReadOnlyList<Vector2> b, Vector2 shift)
    {
        float t2 = Tolerance * Tolerance;
        var used = new bool[b.Count];
        int matched = 0;
        foreach (var p in a)
        {
            var at = p + shift;
            for (int j = 0; j < b.Count; j++)
                if (!used[j] && Vector2.DistanceSquared(at, b[j]) <= t2)
                {
                    used[j] = true;
                    matched++;
                    break;
                }
        }
        return matched;
    }
}

/// <summary>The catalogue's layouts: which stages share one, as designers and the difficulty report read it.</summary>
public static class CatalogueLayouts
{
    public static List<List<int>> Groups(IReadOnlyList<ShippedStage> stages) =>
        LayoutSimilarity.Groups(stages.Select(s => (IReadOnlyList<Vector2>)Game.Grid.StageJson.Parse(s.Text, s.Name).cells.Select(c => c.coords).ToArray()).ToArray());

    /// <summary>One line: how many distinct layouts the stages hold and the ones used most.</summary>
    public static string Summary(IReadOnlyList<ShippedStage> stages)
    {
        var groups = Groups(stages);
        int most = groups.Max(g => g.Count);
        var repeated = groups.Where(g => g.Count > 1).OrderByDescending(g => g.Count)
            .Select(g => $"{string.Join(" = ", g.Select(i => System.IO.Path.GetFileNameWithoutExtension(stages[i].Name)))}");
        return $"{groups.Count} distinct layouts in {stages.Count} stages, none used more than {most} times; shared: {string.Join("; ", repeated)}";
    }
}
