using System.Globalization;
using System.Text;
using ChainFall.Content;

namespace ChainFall.Solving;

/// <summary>One stage's row of the difficulty table.</summary>
public sealed record DifficultyRow(ShippedStage Stage, StageSolution Solution, bool LineWins, PlayerFigures Player, bool NaiveWins)
{
    public int Level => Stage.Level;
}

/// <summary>
/// The whole catalogue measured: every stage solved, optionally its best line stored beside the catalogue and
/// replayed in the whole game, then played by the player bot and once by the simple bot.
/// </summary>
public static class DifficultyRun
{
    public const int DefaultRuns = 50;

    public static IReadOnlyList<DifficultyRow> Measure(string? contentDir, int runs, bool storeLines, int workers, TextWriter progress)
    {
        var folder = ContentFolder.Locate(contentDir);
        var stages = ShippedStages.Read(folder);
        var options = SolveOptions.Default(workers);
        var solutions = new List<StageSolution>();
        foreach (var stage in stages)
        {
            var solution = StageSolver.Solve(stage.Source(), options);
            progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"solved {stage.Name}: win share {solution.WinShare * 100:0.0}%, {solution.Time.TotalSeconds:0.0} s"));
            solutions.Add(solution);
        }

        var choice = new int[stages.Count];
        var lines = storeLines ? Store(folder, stages, solutions, choice) : StoredLines.Read(folder);
        var (lineWins, lost) = Replay(contentDir, stages, Enumerable.Range(0, stages.Count).Select(i => stages[i].Level).ToHashSet(), new bool[stages.Count], progress);
        // A line that lost in the whole game gives way to the next best winning line of its stage, until one wins there.
        // The stages after a lost one were not played: they keep their lines and are proven when their level is played again.
        for (int round = 1; storeLines && round < StageSolver.RankedKept; round++)
        {
            var retry = new HashSet<int>();
            for (int i = 0; i < stages.Count; i++)
                if (lost[i] && choice[i] + 1 < solutions[i].Ranked.Count)
                {
                    choice[i]++;
                    retry.Add(stages[i].Level);
                    progress.WriteLine($"{stages[i].Name}: its line lost in the game; trying winning line {choice[i] + 1}");
                }
            if (retry.Count == 0) break;
            lines = Store(folder, stages, solutions, choice);
            (lineWins, lost) = Replay(contentDir, stages, retry, lineWins, progress);
        }
        lineWins = WinsInOneRun(contentDir, stages, lineWins, progress);

        var rows = new List<DifficultyRow>();
        for (int i = 0; i < stages.Count; i++)
        {
            var source = stages[i].Source();
            var line = lines.For(stages[i].Name)?.Shots ?? solutions[i].BestLine;
            var player = PlayerRuns.Play(source, line, runs, PlayerHand.Average, workers);
            rows.Add(new DifficultyRow(stages[i], solutions[i], lineWins[i], player, PlayerRuns.NaiveWins(source)));
            progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played {stages[i].Name}: player wins {player.WinRate * 100:0}%"));
        }
        return rows;
    }

    /// <summary>Writes every stage's best line beside the catalogue, sorted by stage, so the same solve writes the same bytes.</summary>
    private static StoredLines Store(ContentFolder folder, IReadOnlyList<ShippedStage> stages, List<StageSolution> solutions, int[] choice)
    {
        var map = new Dictionary<string, StoredLine>();
        for (int i = 0; i < stages.Count; i++)
        {
            var s = solutions[i];
            if (s.Ranked.Count == 0) continue;
            var line = s.Ranked[choice[i]];
            map[stages[i].Name] = new StoredLine
            {
                shots = line.Line.Select(shot => new StoredShot { angle = shot.Angle, strength = shot.Strength }).ToList(),
                winShare = Math.Round(s.WinShare, 4),
                crystals = line.Crystals,
                steadiness = Math.Round(line.Steadiness, 4),
                rank = choice[i] + 1,
                crystalsWon = s.CrystalsWon,
            };
        }
        var lines = new StoredLines(map);
        var path = Path.Combine(folder.Root, StoredLines.FileName);
        var temp = path + ".new";
        File.WriteAllText(temp, lines.ToJson(), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
        return lines;
    }

    /// <summary>
    /// Plays each level in <paramref name="levels"/> in the whole game with the stored lines (<see cref="GameReplay"/>),
    /// from the level's start: a stage counts as won by its line when the play got past it, and as lost when it was
    /// played and lost; a lost stage ends the play, so the stages after it stay unproven. The other levels' stages
    /// keep what <paramref name="before"/> says.
    /// </summary>
    private static (bool[] won, bool[] lost) Replay(string? contentDir, IReadOnlyList<ShippedStage> stages, HashSet<int> levels, bool[] before, TextWriter progress)
    {
        var won = (bool[])before.Clone();
        var lost = new bool[stages.Count];
        foreach (var level in stages.Select((s, i) => (s, i)).Where(p => levels.Contains(p.s.Level)).GroupBy(p => p.s.Level))
        {
            var result = GameReplay.Play(contentDir, level.Key, levels: 1, stagesToPlay: level.Count(), stopAtLoss: true);
            foreach (var (stage, i) in level)
            {
                won[i] = result.Stages.Any(r => r.Stage == stage.Stage && r.Won);
                lost[i] = result.Stages.Any(r => r.Stage == stage.Stage && !r.Won);
            }
            var problem = result.Lost.FirstOrDefault() is { } loss ? $"stage {loss.Stage} was lost" : result.Problem;
            if (problem is not null) progress.WriteLine($"replayed level {level.Key}: {problem}");
        }
        return (won, lost);
    }

    /// <summary>
    /// Plays the whole catalogue once without a break, as a player going from level to level would meet it: a line
    /// counts as winning in the game only if its stage was also won there without a loss.
    /// </summary>
    private static bool[] WinsInOneRun(string? contentDir, IReadOnlyList<ShippedStage> stages, bool[] before, TextWriter progress)
    {
        int levels = stages.Count == 0 ? 0 : stages.Max(s => s.Level) + 1;
        var run = GameReplay.Play(contentDir, 0, levels, stages.Count, stopAtLoss: false);
        var won = run.Stages.Where(r => r.Won).Select(r => (r.Level, r.Stage)).ToHashSet();
        var lost = run.Lost.Select(r => (r.Level, r.Stage)).ToHashSet();
        foreach (var r in run.Lost) progress.WriteLine($"one run through the catalogue: {r.Name} (level {r.Level}, stage {r.Stage}) was lost");
        if (run.Problem is { } problem) progress.WriteLine($"one run through the catalogue: {problem}");
        else progress.WriteLine($"one run through the catalogue: {run.Stages.Count} stages played, {lost.Count} lost");
        var result = new bool[stages.Count];
        for (int i = 0; i < stages.Count; i++)
            result[i] = before[i] && won.Contains((stages[i].Level, stages[i].Stage)) && !lost.Contains((stages[i].Level, stages[i].Stage));
        return result;
    }

    public static string Csv(IReadOnlyList<DifficultyRow> rows)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder("level,stage,file,dominoes,crystals,balls,solver_win_share,line_wins_in_game,player_win_rate,player_balls_used,player_crystals,naive_wins\n");
        foreach (var r in rows)
            text.Append(string.Create(c,
                $"{r.Level},{r.Stage.Stage},{r.Stage.Name},{r.Solution.Dominoes},{r.Solution.CrystalCount},{r.Solution.Tries},{r.Solution.WinShare:0.000},{(r.LineWins ? 1 : 0)},{r.Player.WinRate:0.000},{r.Player.BallsUsed:0.00},{r.Player.Crystals:0.00},{(r.NaiveWins ? 1 : 0)}\n"));
        return text.ToString();
    }
}
