using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid.Authoring;

namespace ChainFall.Game.Interfaces;

/// <summary>Grows a tree over the pixels of a picture that share the start pixel's colour.</summary>
public interface IPathFinder
{
    /// <summary>Runs the whole search from <paramref name="startingPoint"/>; afterwards <see cref="Graph"/> holds the result.</summary>
    void FindPath(Vector2Int startingPoint, Texture2D texture);

    /// <summary>Every node found, in the order found; the start node first.</summary>
    IReadOnlyList<PathNode> Graph { get; }
}
