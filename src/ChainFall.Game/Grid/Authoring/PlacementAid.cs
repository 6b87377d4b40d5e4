using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Authoring;

/// <summary>
/// The placement aid a designer sees on each domino while editing: a ray along the domino's forward
/// axis and the outline of its box, in the domino's own colour, or red while the box overlaps another
/// domino (two dominoes in one place stir the stage before the first ball).
/// </summary>
public sealed class PlacementAid : Component
{
    public static readonly Color OverlapColor = new(1f, 0.1f, 0.1f, 1f);
    private const float LineWidth = 0.05f;
    // Drawn a little outside the domino, so the outline shows round its own colour.
    private const float Outset = 1.08f;
    private const float RayLength = 0.9f;
    // A hair smaller than the domino, so neighbours that only touch are not flagged.
    private const float OverlapShrink = 0.98f;

    private static Material? _lineMaterial;
    private readonly List<Collider> _found = new();
    private readonly Vector3[] _corners = new Vector3[16];
    private Cell? _cell;
    private BoxCollider? _box;
    private LineRenderer? _outline;
    private LineRenderer? _ray;
    private bool _isOverlapping;

    /// <summary>True while the domino's box overlaps another domino.</summary>
    public bool IsOverlapping => _isOverlapping;

    /// <summary>The colour the aid is drawn in now.</summary>
    public Color CurrentColor => _outline?.StartColor ?? Color.Clear;

    protected override void Awake()
    {
        _cell = GetComponent<Cell>();
        _box = GetComponent<BoxCollider>();
        _lineMaterial ??= new Material(Shader.Unlit, "Placement aid");
        var half = (_box?.Size ?? Vector3.One) * (Outset / 2f);
        var center = _box?.Center ?? Vector3.Zero;
        Vector3 C(float x, float y, float z) => center + new Vector3(x * half.X, y * half.Y, z * half.Z);
        // One line through every edge of the box: bottom loop, top loop, then the verticals with small repeats.
        var b0 = C(-1, -1, -1); var b1 = C(1, -1, -1); var b2 = C(1, -1, 1); var b3 = C(-1, -1, 1);
        var t0 = C(-1, 1, -1); var t1 = C(1, 1, -1); var t2 = C(1, 1, 1); var t3 = C(-1, 1, 1);
        Vector3[] path = [b0, b1, b2, b3, b0, t0, t1, t2, t3, t0, t1, b1, b2, t2, t3, b3];
        path.CopyTo(_corners, 0);
        _outline = Line("Placement box", _corners);
        _ray = Line("Placement ray", [center, center + new Vector3(0f, 0f, -RayLength)]);
    }

    private LineRenderer Line(string name, ReadOnlySpan<Vector3> points)
    {
        var line = new GameObject(name, Transform).AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SharedMaterial = _lineMaterial;
        line.StartWidth = line.EndWidth = LineWidth;
        line.SetPositions(points);
        return line;
    }

    protected override void LateUpdate()
    {
        _isOverlapping = Overlaps();
        var color = _isOverlapping ? OverlapColor : (_cell?.Color ?? Color.White).WithAlpha(1f);
        if (_outline is not null) _outline.StartColor = _outline.EndColor = color;
        if (_ray is not null) _ray.StartColor = _ray.EndColor = color;
    }

    /// <summary>The overlap test of the aid: a box the size of the domino, turned like it, around its body's centre.</summary>
    public bool Overlaps()
    {
        if (_box is null) return false;
        var world = PhysicsWorld.Of(Runtime);
        var scale = Transform.LossyScale;
        var half = _box.Size * scale * (OverlapShrink / 2f);
        var center = Transform.TransformPoint(_box.Center);
        world.OverlapBox(center, half, Transform.Rotation, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            var other = _found[i];
            if (other.GameObject != GameObject && other.CompareTag(GameGrid.DominoTag)) return true;
        }
        return false;
    }

    /// <summary>Shows or hides the aid (hidden while the stage plays).</summary>
    public void Show(bool visible)
    {
        _outline?.GameObject.SetActive(visible);
        _ray?.GameObject.SetActive(visible);
    }
}
