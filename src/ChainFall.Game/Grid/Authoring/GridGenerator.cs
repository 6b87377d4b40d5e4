using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Authoring;

/// <summary>
/// Lays a rectangular field of dominoes, in one colour or from a picture: each grid cell whose pixel is
/// at least half opaque gets a domino of that pixel's colour. Cell (i, j) stands at origin +
/// (i × spacing x, 0, j × spacing y), so picture x runs along world x and picture rows, bottom to top,
/// along world z. With path following the picture is searched from its bottom-left pixel and every
/// domino of that region turns to face the one it was reached from, so the region falls as a chain.
/// </summary>
public sealed class GridGenerator : GridGeneratorBase
{
    private const float OpaqueAlpha = 0.5f;

    private Template<Cell>? cellPrefab;
    private Transform? cellsParent;
    private int width;
    private int height;
    private float spacingX = 1f;
    private float spacingY = 1f;
    private float angle;
    private Color dominoColor = Color.Clear;
    private bool pathFinding;
    private Texture2D? picture;
    private PicturePathFinder? _pathFinder;

    public Template<Cell>? CellPrefab { get => cellPrefab; set => cellPrefab = value; }
    public override Transform? CellsParent { get => cellsParent; set => cellsParent = value; }
    /// <summary>Columns, along world x.</summary>
    public int Width { get => width; set => width = value; }
    /// <summary>Rows, along world z.</summary>
    public int Height { get => height; set => height = value; }
    public float SpacingX { get => spacingX; set => spacingX = value; }
    public float SpacingY { get => spacingY; set => spacingY = value; }
    /// <summary>Yaw of every domino in degrees, unless path following turns it.</summary>
    public float Angle { get => angle; set => angle = value; }
    /// <summary>The colour of every domino when there is no picture.</summary>
    public Color DominoColor { get => dominoColor; set => dominoColor = value; }
    public bool PathFinding { get => pathFinding; set => pathFinding = value; }
    /// <summary>Optional; scaled to <see cref="Width"/> × <see cref="Height"/> pixels before use.</summary>
    public Texture2D? Picture { get => picture; set => picture = value; }
    /// <summary>The finder of the last run with a picture.</summary>
    public PicturePathFinder? PathFinder => _pathFinder;

    /// <summary>
    /// Point-sampled rescale: each new pixel takes the source pixel under its centre. Sets the source's
    /// filtering to point sampling, as copying it through a point-filtered target would.
    /// </summary>
    public static Texture2D Resize(Texture2D source, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.FilterMode = FilterMode.Point;
        var result = new Texture2D(newWidth, newHeight, source.Name) { FilterMode = FilterMode.Point };
        for (int y = 0; y < newHeight; y++)
        {
            int sy = (int)((y + 0.5) * source.Height / newHeight);
            for (int x = 0; x < newWidth; x++)
            {
                int sx = (int)((x + 0.5) * source.Width / newWidth);
                result.SetPixel(x, y, source.GetPixel(sx, sy));
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>The cells of a field, each of which may get a domino; counted before any is made.</summary>
    public static long CellCount(int width, int height) => (long)Math.Max(width, 0) * Math.Max(height, 0);

    public override List<Cell> GenerateGrid()
    {
        var made = new List<Cell>();
        var parent = cellsParent ?? throw new InvalidOperationException("the grid generator has no parent for its dominoes");
        var template = cellPrefab ?? throw new InvalidOperationException("the grid generator has no domino template");
        var origin = parent.Position;
        // An empty field needs no picture: a texture of no pixels cannot even be made.
        if (width <= 0 || height <= 0) return made;
        if (CellCount(width, height) > StageLimits.MaxDominoes)
            throw new InvalidOperationException($"a field of {width} × {height} cells is more than the {StageLimits.MaxDominoes} dominoes a stage may hold");

        Texture2D? texture = null;
        Dictionary<Vector2Int, PathNode>? nodes = null;
        if (picture is not null)
        {
            _pathFinder = new PicturePathFinder();
            texture = Resize(picture, width, height);
            _pathFinder.FindPath(new Vector2Int(0, 0), texture);
            if (pathFinding)
            {
                nodes = new Dictionary<Vector2Int, PathNode>(_pathFinder.Graph.Count);
                foreach (var node in _pathFinder.Graph) nodes[node.Pixel] = node;
            }
        }

        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
        for (int i = 0; i < width; i++)
            for (int j = 0; j < height; j++)
            {
                var color = texture is null ? dominoColor : texture.GetPixel(texture.Width / width * i, texture.Height / height * j);
                if (color.A < OpaqueAlpha) continue;

                var cell = template.Instantiate(parent);
                cell.SetColor(color, false);
                var position = new Vector3(origin.X + spacingX * i, 0f, origin.Z + spacingY * j);
                cell.Transform.SetPositionAndRotation(position, yaw);
                cell.Angle = angle;
                cell.Coords = new Vector2(position.X, position.Z);

                if (nodes is not null && nodes.TryGetValue(new Vector2Int(i, j), out var found))
                {
                    Runtime.Log.Write("finded");
                    if (found.PreviousNode is { } q)
                        cell.Transform.LookAt(new Vector3(origin.X + spacingX * q.Pixel.X, 0f, origin.Z + spacingY * q.Pixel.Y), Vector3.UnitY);
                }
                cell.Angle = cell.Transform.EulerAngles.Y;
                made.Add(cell);
            }
        return made;
    }
}
