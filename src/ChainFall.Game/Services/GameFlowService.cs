namespace ChainFall.Game.Services;

/// <summary>
/// The referee between the stage grids and everything that reacts to progress. The active grid reports
/// the outcome of each settled shot here: stage won, another try, or stage lost.
/// </summary>
/// <remarks>
/// Only the grid's entry points exist so far; the flow's events, counters and calls into the level
/// service are still to come. They are virtual so that a stage can be driven without the whole flow.
/// </remarks>
public class GameFlowService
{
    /// <summary>All dominoes are down, or few enough stand.</summary>
    public virtual void StageWin() { }

    /// <summary>The shot settled, the stage is undecided and tries remain.</summary>
    public virtual void NextTry() { }

    /// <summary>The shot settled, the stage is undecided and no tries remain.</summary>
    public virtual void StageLoose() { }
}
