using ChainFall.Engine;

namespace ChainFall.Game.Grid;

/// <summary>The component on the root object of one stage.</summary>
public sealed partial class GameGrid : Component
{
}
