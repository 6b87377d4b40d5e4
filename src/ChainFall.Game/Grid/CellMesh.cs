using ChainFall.Engine.Core;

namespace ChainFall.Game.Grid;

/// <summary>Marks the object of a domino that carries its visible mesh.</summary>
public sealed class CellMesh : Component
{
}
