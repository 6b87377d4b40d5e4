namespace ChainFall.Game.Grid;

/// <summary>
/// The sizes a stage may have, checked before anything is made from it: the authoring commands refuse a
/// layout above them, the stage check and the game's loading refuse a file above them, and the benches
/// stay within them.
/// </summary>
public static class StageLimits
{
    /// <summary>The most dominoes one stage may hold; far above any playable stage, far below what exhausts memory.</summary>
    public const int MaxDominoes = 20_000;
}
