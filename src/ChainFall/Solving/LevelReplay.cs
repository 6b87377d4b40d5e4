namespace ChainFall.Solving;

/// <summary>
/// Plays one level of the catalogue in the whole game (see <see cref="GameReplay"/>) with the bot on the stored
/// lines, and says which of its stages were won within their balls. A stored line counts only once such a play
/// wins with it.
/// </summary>
public static class LevelReplay
{
    /// <returns>The stages won in order before the level was won, a stage lost or time ran out; and whether the level was won.</returns>
    public static (int stagesWon, bool levelWon, string? problem) Play(string? contentDir, int level, int stages)
    {
        var result = GameReplay.Play(contentDir, level, levels: 1, stagesToPlay: stages, stopAtLoss: true);
        int stagesWon = result.Stages.TakeWhile(s => s.Won).Count();
        var lost = result.Lost.FirstOrDefault();
        string? problem = lost is not null ? $"stage {lost.Stage} was lost" : result.Problem;
        return (stagesWon, result.LevelsWon > 0, problem);
    }
}
