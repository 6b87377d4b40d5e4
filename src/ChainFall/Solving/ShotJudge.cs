using ChainFall.Game.Services;

namespace ChainFall.Solving;

/// <summary>What the stage's own rule made of a shot.</summary>
public enum ShotOutcome { Pending, Win, NextTry, Loss }

/// <summary>Stands in for the game flow on a stage played alone: it only hears the grid's verdicts.</summary>
internal sealed class ShotJudge : GameFlowService
{
    public ShotOutcome Outcome { get; private set; }

    public void Clear() => Outcome = ShotOutcome.Pending;

    public override void StageWin() => Outcome = ShotOutcome.Win;
    public override void NextTry() => Outcome = ShotOutcome.NextTry;
    public override void StageLoose() => Outcome = ShotOutcome.Loss;
}
