using System.Text;
using System.Text.Json;

namespace ChainFall.Launch;

/// <summary>Counts what a run played, from the flow's events, and writes it as one JSON line.</summary>
public sealed class RunSummary
{
    private readonly GameScene _game;

    public RunSummary(GameScene game)
    {
        _game = game;
        var flow = game.Flow;
        flow.OnBallFired += (_, _) => BallsFired++;
        flow.OnStageChanging += (_, e) => { if (e.IsWin) StageWins++; };
        flow.OnLevelChanging += (_, e) =>
        {
            // A won level raises both counters: two won stage changes followed by one won level
            // change give stage_wins 3 and levels_won 1.
            if (!e.IsWin) return;
            StageWins++;
            LevelsWon++;
        };
        flow.OnLoose += (_, _) => StageLosses++;
    }

    public int BallsFired { get; private set; }
    public int StageWins { get; private set; }
    public int StageLosses { get; private set; }
    public int LevelsWon { get; private set; }

    /// <summary>
    /// A fingerprint of where every domino of the level stands, to the bit: two runs that played the same
    /// give the same text, and the smallest difference in how a chain toppled shows.
    /// </summary>
    public string DominoesHash()
    {
        var hash = new PoseHash();
        foreach (var grid in _game.Levels.Grids)
            foreach (var cell in grid.Cells)
                hash.Add(cell.Transform.Position, cell.Transform.Rotation);
        return hash.ToString();
    }

    public string ToJson(int frames)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("level", _game.Levels.CurrentLevelIndex);
            w.WriteNumber("stage", _game.Levels.CurrentStage);
            w.WriteNumber("balls_fired", BallsFired);
            w.WriteNumber("stage_wins", StageWins);
            w.WriteNumber("stage_losses", StageLosses);
            w.WriteNumber("levels_won", LevelsWon);
            w.WriteNumber("crystals", _game.Crystals.CollectedCount);
            w.WriteNumber("levels_passed", _game.Flow.LevelsPassed);
            w.WriteString("dominoes_hash", DominoesHash());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
