using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid.Authoring;

/// <summary>
/// One pixel the path finder reached: where it is, the colour followed, and the node it was reached
/// from (none for the start pixel). The grid generator turns each domino towards its predecessor.
/// </summary>
public sealed class PathNode(Vector2Int pixel, Color color, PathNode? previousNode)
{
    /// <summary>The pixel in texture addressing: (0, 0) is the bottom-left.</summary>
    public Vector2Int Pixel { get; } = pixel;
    /// <summary>The start pixel's colour, which every node of a search carries.</summary>
    public Color Color { get; } = color;
    /// <summary>The node this pixel was reached from; null for the start pixel.</summary>
    public PathNode? PreviousNode { get; } = previousNode;

    public override string ToString() => PreviousNode is null ? $"{Pixel} start" : $"{Pixel} from {PreviousNode.Pixel}";
}
