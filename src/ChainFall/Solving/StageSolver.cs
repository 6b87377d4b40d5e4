using System.Diagnostics;

namespace ChainFall.Solving;

/// <summary>
/// Solves one stage by playing it: every first shot of <see cref="ShotGrid.First"/>; then, while balls
/// remain, the best distinct undecided outcomes (most dominoes down, then most crystals; at most
/// <see cref="SolveOptions.Beam"/> of them, one per set of fallen dominoes) each go on with every shot of
/// <see cref="ShotGrid.Later"/>. A first shot leads to a win when it won at once, or when its outcome
/// (the same dominoes down) was carried on to a win.
/// </summary>
public static class StageSolver
{
    /// <summary>Winning lines kept in rank order, for when the best one does not win in the whole game.</summary>
    public const int RankedKept = 8;

    public static StageSolution Solve(StageSource stage, SolveOptions options)
    {
        var clock = Stopwatch.StartNew();
        var plays = new ParallelPlays(stage.MakeRunner, options.Workers);
        var first = options.First;
        var firstJobs = Enumerable.Range(0, first.Count).Select(i => new[] { first[i] }).ToArray();
        var firstResults = plays.Run(firstJobs, static (runner, line) => runner.Play(line));
        int tries = stage.Tries;

        var wins = new List<WinningLine>();
        for (int i = 0; i < first.Count; i++)
            if (firstResults[i].Outcome == ShotOutcome.Win)
                wins.Add(new WinningLine(firstJobs[i], firstResults[i], Steadiness(first, i, firstResults), i));

        // The first shots' undecided outcomes, grouped by what lies fallen; each group goes on from its steadiest shot.
        var groups = new Dictionary<string, List<int>>();
        for (int i = 0; i < first.Count; i++)
            if (firstResults[i].Outcome == ShotOutcome.Pending)
            {
                if (!groups.TryGetValue(firstResults[i].Fallen, out var members)) groups[firstResults[i].Fallen] = members = new List<int>();
                members.Add(i);
            }
        var beam = groups.Values
            .Select(members => (root: members[0], line: (IReadOnlyList<Shot>)new[] { first[Central(first, members)] }, result: firstResults[members[0]]))
            .OrderByDescending(b => b.result.FallenCount).ThenByDescending(b => b.result.Crystals.Length).ThenBy(b => b.root)
            .Take(options.Beam).ToList();

        var later = options.Later;
        for (int depth = 1; depth < tries && beam.Count > 0; depth++)
        {
            var jobs = new List<(int root, Shot[] line)>();
            foreach (var state in beam)
                for (int s = 0; s < later.Count; s++)
                    jobs.Add((state.root, state.line.Append(later[s]).ToArray()));
            var results = plays.Run(jobs, static (runner, job) => runner.Play(job.line));
            var next = new Dictionary<string, (int root, IReadOnlyList<Shot> line, PlayResult result)>();
            for (int j = 0; j < jobs.Count; j++)
            {
                var (root, line) = jobs[j];
                int shot = j % later.Count, from = j - shot;
                if (results[j].Outcome == ShotOutcome.Win)
                    wins.Add(new WinningLine(line, results[j], Steadiness(later, shot, results.AsSpan(from, later.Count).ToArray()), root));
                else if (results[j].Outcome == ShotOutcome.Pending && !next.ContainsKey(results[j].Fallen))
                    next[results[j].Fallen] = (root, line, results[j]);
            }
            beam = next.Values
                .OrderByDescending(b => b.result.FallenCount).ThenByDescending(b => b.result.Crystals.Length).ThenBy(b => b.root)
                .Take(options.Beam).ToList();
        }

        // A first shot wins when it won itself or shares its fallen dominoes with a first shot carried on to a win.
        var winningRoots = new HashSet<int>(wins.Where(w => w.Line.Count > 1).Select(w => w.Root));
        int winningFirst = 0;
        foreach (var members in groups.Values)
            if (winningRoots.Contains(members[0])) winningFirst += members.Count;
        winningFirst += wins.Count(w => w.Line.Count == 1);

        var ranked = wins
            .OrderByDescending(w => w.Steadiness).ThenBy(w => w.Line.Count).ThenByDescending(w => w.Result.Crystals.Length).ThenBy(w => w.Root)
            .ToList();
        var best = ranked.FirstOrDefault();
        var crystals = wins.SelectMany(w => w.Result.Crystals).Distinct().Order().ToArray();
        return new StageSolution(stage.Name, tries, stage.Dominoes, stage.CrystalCount,
            first.Count == 0 ? 0 : winningFirst / (double)first.Count, best?.Line, best?.Result.Crystals ?? [], best?.Steadiness ?? 0,
            crystals, wins.Count, clock.Elapsed)
        {
            Ranked = ranked.Take(RankedKept).Select(w => new RankedLine(w.Line, w.Result.Crystals, w.Steadiness)).ToArray(),
        };
    }

    /// <summary>The share of a shot's neighbours on its grid that win too: a shot whose neighbours all win survives a little slip.</summary>
    private static double Steadiness(ShotGrid grid, int index, IReadOnlyList<PlayResult> results)
    {
        int around = 0, won = 0;
        foreach (var n in grid.Neighbours(index))
        {
            around++;
            if (results[n].Outcome == ShotOutcome.Win) won++;
        }
        return around == 0 ? 0 : won / (double)around;
    }

    /// <summary>The member of a group with the most neighbours in the group (the first among equals).</summary>
    private static int Central(ShotGrid grid, List<int> members)
    {
        var set = new HashSet<int>(members);
        int best = members[0], bestCount = -1;
        foreach (var m in members)
        {
            int count = grid.Neighbours(m).Count(set.Contains);
            if (count > bestCount) (best, bestCount) = (m, count);
        }
        return best;
    }

    private sealed record WinningLine(IReadOnlyList<Shot> Line, PlayResult Result, double Steadiness, int Root);
}

/// <summary>How hard the solver plays: the shot grids, how many undecided outcomes go on, and on how many threads.</summary>
public sealed record SolveOptions(ShotGrid First, ShotGrid Later, int Beam, int Workers)
{
    public const int DefaultBeam = 16;
    public static SolveOptions Default(int? workers = null) => new(ShotGrid.First, ShotGrid.Later, DefaultBeam, workers ?? Environment.ProcessorCount);
}

/// <summary>
/// What the solver found on one stage: its tries and dominoes, the share of first shots that lead to a win
/// within the tries, the best line (null when nothing won) with the crystals it takes and the share of its
/// last shot's grid neighbours that win too, every crystal some winning line takes, and the time it took.
/// </summary>
public sealed record StageSolution(string Name, int Tries, int Dominoes, int CrystalCount, double WinShare,
    IReadOnlyList<Shot>? BestLine, int[] BestCrystals, double Steadiness, int[] CrystalsWon, int WinningLines, TimeSpan Time)
{
    /// <summary>The best winning lines in rank order, the best first.</summary>
    public IReadOnlyList<RankedLine> Ranked { get; init; } = [];
}

/// <summary>A winning line with the crystals it takes and the share of its last shot's neighbours that win too.</summary>
public sealed record RankedLine(IReadOnlyList<Shot> Line, int[] Crystals, double Steadiness);
