using ChainFall.Engine;

namespace ChainFall.Game.Grid;

/// <summary>One domino.</summary>
public sealed class Cell : Component
{
}
