using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Interfaces;

namespace ChainFall.Game.Grid.Authoring;

/// <summary>
/// Grows a breadth-first tree from a start pixel over every pixel of the start pixel's colour that
/// touches it, diagonals included. Each node remembers the node it was reached from, so a drawn line
/// becomes a chain the grid generator can turn dominoes along. The fixed order of the eight neighbours
/// decides every tie: a pixel reachable from two nodes of a layer hangs on the first of them.
/// </summary>
public sealed class PicturePathFinder : IPathFinder
{
    private const float SameColorSquared = 1e-10f;

    private Texture2D? _texture;
    private List<PathNode> _border = new();
    private List<PathNode> _graph = new();
    private Vector2Int _firstPoint;
    // The lists keep the order; these sets answer "is that pixel already in it" without a scan, so a
    // picture of a few thousand pixels is searched in moments rather than minutes.
    private readonly HashSet<Vector2Int> _inGraph = new();
    private readonly HashSet<Vector2Int> _inBorder = new();

    public IReadOnlyList<PathNode> Graph => _graph;
    public Vector2Int StartPoint => _firstPoint;

    public void FindPath(Vector2Int startingPoint, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _firstPoint = startingPoint;
        _texture = texture;
        _border = new List<PathNode>();
        _graph = new List<PathNode>();
        _inGraph.Clear();
        _inBorder.Clear();

        var root = new PathNode(startingPoint, Pixel(startingPoint), null);
        Append(root);
        while (ExpandBorder()) { }
    }

    /// <summary>One breadth-first layer: the nodes of the last layer reach out to their unseen neighbours.</summary>
    internal bool ExpandBorder()
    {
        var frontier = new List<PathNode>(_border);
        _border.Clear();
        _inBorder.Clear();
        bool grew = false;
        foreach (var node in frontier)
            foreach (var candidate in FindAvailableForPath(node))
            {
                if (_inGraph.Contains(candidate.Pixel) || _inBorder.Contains(candidate.Pixel)) continue;
                Append(candidate);
                grew = true;
            }
        return grew;
    }

    /// <summary>
    /// The neighbours of <paramref name="node"/> inside the picture that carry its colour and were not
    /// expanded yet, each produced only when asked for: the graph grows while this runs.
    /// </summary>
    internal IEnumerable<PathNode> FindAvailableForPath(PathNode node)
    {
        var around = AroundPixels(node.Pixel);
        for (int i = 0; i < around.Length; i++)
        {
            var p = around[i];
            if (!InsideTexture(p)) continue;
            if (!SameColor(Pixel(p), node.Color)) continue;
            bool expanded = _inGraph.Contains(p) && !_inBorder.Contains(p);
            if (!expanded) yield return new PathNode(p, node.Color, node);
        }
    }

    /// <summary>The eight neighbours, in the order that breaks every tie of the search.</summary>
    internal static Vector2Int[] AroundPixels(Vector2Int p) =>
    [
        new(p.X - 1, p.Y - 1), new(p.X - 1, p.Y), new(p.X - 1, p.Y + 1), new(p.X, p.Y + 1),
        new(p.X, p.Y - 1), new(p.X + 1, p.Y + 1), new(p.X + 1, p.Y), new(p.X + 1, p.Y - 1),
    ];

    internal bool InsideTexture(Vector2Int p) => _texture is { } t && p.X >= 0 && p.X < t.Width && p.Y >= 0 && p.Y < t.Height;

    internal Color Pixel(Vector2Int p) => _texture!.GetPixel(p.X, p.Y);

    /// <summary>Colours within 1e-10 squared distance are one colour: for 8-bit pictures, identical pixels.</summary>
    internal static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < SameColorSquared;
    }

    private void Append(PathNode node)
    {
        _graph.Add(node);
        _border.Add(node);
        _inGraph.Add(node.Pixel);
        _inBorder.Add(node.Pixel);
    }
}
