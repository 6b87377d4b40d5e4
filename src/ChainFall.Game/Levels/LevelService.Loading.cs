using System.Numerics;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Levels;

// Reading a level before anything is made or stored for it, and going on past a level that cannot be
// played: its stage files are read and checked first, and a level whose file is missing, damaged, too
// large or lays dominoes inside one another is skipped with one notice, on to the next in play order.
public sealed partial class LevelService
{
    private string? _unplayable;

    /// <summary>
    /// Set, with a message naming the files, when a level change in play found no level that loads; the
    /// program ends the run there. At start the same case throws <see cref="NoPlayableLevelException"/>.
    /// </summary>
    public string? Unplayable => _unplayable;

    /// <summary>
    /// Reads and checks every stage file of <paramref name="level"/> without touching the scene: text that is
    /// not a stage, more than <see cref="StageLimits.MaxDominoes"/> dominoes, or dominoes standing inside one
    /// another throw <see cref="StageFileException"/> naming the file.
    /// </summary>
    public static GameGrid.SerializedGrid[] ReadStages(Level level)
    {
        var files = new GameGrid.SerializedGrid[level.Stages.Count];
        for (int i = 0; i < files.Length; i++)
        {
            var stage = level.Stages[i];
            var file = StageJson.Parse(stage.Text, stage.Name);
            if (file.cells.Count > StageLimits.MaxDominoes)
                throw new StageFileException($"{stage.Name}: the stage holds {file.cells.Count} dominoes; a stage holds at most {StageLimits.MaxDominoes}");
            if (StageLayout.Overlaps(file, stage.Name) is { } overlap) throw new StageFileException(overlap);
            files[i] = file;
        }
        return files;
    }

    /// <summary>The level played after catalogue level <paramref name="index"/>: the next one, and after the last the second.</summary>
    public int NextIndex(int index) => index + 1 < _levels.Count ? index + 1 : Math.Min(1, _levels.Count - 1);

    /// <summary>
    /// Loads catalogue level <paramref name="index"/>, or the first after it in play order that loads, each
    /// level skipped said in one notice. Returns the index loaded. When none loads: at start
    /// (<paramref name="inPlay"/> false) throws <see cref="NoPlayableLevelException"/>; in play sets
    /// <see cref="Unplayable"/>, leaves the scene as it was when nothing could be read, and returns −1.
    /// </summary>
    private int LoadPlayable(int index, bool inPlay)
    {
        var log = _asyncProcessor.Runtime.Log;
        var skipped = new List<string>();
        var problems = new ProblemTally();
        foreach (int i in PlayOrderFrom(index))
        {
            index = i;
            var level = _levels[index];
            try
            {
                var files = ReadStages(level);
                ClearGrids();
                ClearBalls();
                Build(level, files);
                foreach (var line in skipped) log.Notice(line);
                return index;
            }
            catch (StageFileException e)
            {
                var problem = $"{e.Message} (level {index}, {level.Name})";
                problems.Add(problem);
                skipped.Add($"levels: warning: {problem}; the level is skipped");
            }
        }
        var message = $"no level of the catalogue can be played: {problems}";
        if (!inPlay) throw new NoPlayableLevelException(message);
        _unplayable = message;
        log.Notice(message);
        return -1;
    }

    // The levels in the order play reaches them from `index` (after the last comes the second), then those
    // that order never reaches (the first level, once passed), so that any level that loads is found.
    private IEnumerable<int> PlayOrderFrom(int index)
    {
        var tried = new bool[_levels.Count];
        for (; !tried[index]; index = NextIndex(index))
        {
            tried[index] = true;
            yield return index;
        }
        for (int i = 0; i < tried.Length; i++)
            if (!tried[i]) yield return i;
    }

    /// <summary>Builds every stage of the level from its checked files beside the others; callers clear the earlier level first.</summary>
    private void Build(Level level, GameGrid.SerializedGrid[] files)
    {
        _schemeService.SetScheme(level.Scheme);
        _grids = new List<GameGrid>(files.Length);
        for (int i = 0; i < files.Length; i++)
        {
            var stage = level.Stages[i];
            var grid = _gridFactory.Create();
            grid.GameObject.Name = $"Stage {i}";
            try { grid.Deserialize(files[i], level.Scheme.TablePostfix, level.Scheme.ObstaclesPostfix, stage.Name); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or StageFileException)
            {
                ClearGrids();
                grid.Dispose();
                // What the physics or the templates refuse is a problem of this file like any other.
                throw e as StageFileException ?? new StageFileException($"{stage.Name}: {e.Message}", e);
            }
            grid.Transform.Position -= new Vector3(level.StagesSpacing * i, 0f, 0f);
            _grids.Add(grid);
            if (i > 0) grid.GameObject.SetActive(false);
        }
        _currentLevel = level;
        _currentStage = 0;
        _grids[0].Reset();
        StartStageClock();
        _grids[0].StartPlaying();
        CreateBall();
        FitCamera(_grids[0].Table);
    }
}

/// <summary>No level of the catalogue loads; the message names the files and what is wrong with them.</summary>
public sealed class NoPlayableLevelException(string message) : Exception(message);
