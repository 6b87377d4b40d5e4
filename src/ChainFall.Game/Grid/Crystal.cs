using ChainFall.Engine;

namespace ChainFall.Game.Grid;

/// <summary>One crystal.</summary>
public sealed class Crystal : Component
{
}
