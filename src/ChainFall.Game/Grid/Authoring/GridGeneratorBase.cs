using ChainFall.Engine.Core;

namespace ChainFall.Game.Grid.Authoring;

/// <summary>A tool of the authoring scene that lays dominoes out under <see cref="CellsParent"/>.</summary>
public abstract class GridGeneratorBase : Component
{
    /// <summary>Parent of the dominoes made; its world position is the layout's origin.</summary>
    public abstract Transform? CellsParent { get; set; }

    /// <summary>Makes the dominoes and returns them, in the order made.</summary>
    public abstract List<Cell> GenerateGrid();
}
