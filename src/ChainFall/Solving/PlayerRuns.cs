namespace ChainFall.Solving;

/// <summary>
/// A stage played many times by a person of average skill (<see cref="PlayerHand"/>): each ball aims for the
/// stored line's shot while the stage is on the line, otherwise for what a person sees (<see cref="PlayerAim"/>),
/// every shot slipped by the hand.
/// Run <c>r</c> of a stage always slips the same way.
/// </summary>
public static class PlayerRuns
{
    public static PlayerFigures Play(StageSource stage, IReadOnlyList<Shot>? line, int runs, PlayerHand hand, int workers)
    {
        var plays = new ParallelPlays(stage.MakeRunner, workers);
        var results = plays.Run(Enumerable.Range(0, runs).ToArray(), (runner, run) =>
        {
            var random = PlayerHand.Generator(stage.Name, run);
            return runner.Play([], (grid, ball, shot) =>
                hand.Slip(PlayerAim.Meant(grid, ball.StartPoint, line, shot, runner.Minimum, runner.Maximum), random));
        });
        int wins = results.Count(r => r.Outcome == ShotOutcome.Win);
        return new PlayerFigures(runs, wins, results.Average(r => r.BallsUsed), results.Average(r => r.Crystals.Length));
    }

    /// <summary>The simple bot's one play of the stage (it slips nothing, so one play is all it has).</summary>
    public static bool NaiveWins(StageSource stage)
    {
        using var runner = stage.MakeRunner();
        return runner.Play([], (grid, ball, _) => NaiveAim.Pick(grid, ball, runner.Minimum, runner.Maximum)).Outcome == ShotOutcome.Win;
    }
}

/// <summary>What the player runs of a stage came to: wins of runs, and the balls and crystals a run used and took on average.</summary>
public sealed record PlayerFigures(int Runs, int Wins, double BallsUsed, double Crystals)
{
    public double WinRate => Runs == 0 ? 0 : Wins / (double)Runs;
}
