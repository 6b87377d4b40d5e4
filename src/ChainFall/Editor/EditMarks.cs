using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;

namespace ChainFall.Editor;

/// <summary>
/// The rings the editor draws on the table: white round the selected piece, yellow on the ball's spot
/// (where the game puts the ball, so a designer sees the line a shot starts from), and red on every
/// piece a check found a problem with, until the next edit.
/// </summary>
public sealed partial class EditMarks : Component
{
    public static readonly Color SelectionColor = Color.White;
    public static readonly Color BallSpotColor = Color.FromHex("#FFD54A");
    public static readonly Color ProblemColor = new(1f, 0.1f, 0.1f, 1f);
    private const float RingRadius = 0.5f, ProblemRadius = 0.7f, Lift = 0.03f;

    private readonly List<LineRenderer> _problemRings = new();
    private readonly List<string> _problems = new();
    private readonly List<Vector3> _problemSpots = new();
    private Material? _material;
    private LineRenderer? _selection, _ballSpot;

    /// <summary>The problems now marked.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Where the red rings stand (x, z on the table), in the order of the problems.</summary>
    public IReadOnlyList<Vector3> ProblemSpots => _problemSpots;

    /// <summary>The ball's spot ring (shown while the stage is edited).</summary>
    public LineRenderer BallSpot => _ballSpot!;

    public static EditMarks Create(Transform? parent = null)
    {
        var marks = new GameObject("Editor marks", parent).AddComponent<EditMarks>();
        marks._material = new Material(Shader.Unlit, "Editor marks");
        marks._selection = marks.Ring("Selection ring", RingRadius, SelectionColor);
        marks._selection.GameObject.SetActive(false);
        marks._ballSpot = marks.Ring("Ball spot", BallTemplate.Radius * 1.6f, BallSpotColor);
        var spot = BallTemplate.SpawnPosition;
        marks._ballSpot.Transform.Position = new Vector3(spot.X, Lift, spot.Z);
        return marks;
    }

    /// <summary>Keeps the selection ring under <paramref name="selected"/>; hides the rings while the stage plays.</summary>
    public void Follow(Component? selected, bool playing)
    {
        _selection!.GameObject.SetActive(selected is not null && !playing);
        _ballSpot!.GameObject.SetActive(!playing);
        if (selected is not null)
        {
            var p = selected.Transform.Position;
            _selection.Transform.Position = new Vector3(p.X, Lift, p.Z);
        }
    }

    /// <summary>Marks every piece the <paramref name="problems"/> name: the dominoes and obstacles by index, and any other spot they give.</summary>
    public void ShowProblems(GameGrid grid, IReadOnlyList<string> problems)
    {
        ClearProblems();
        _problems.AddRange(problems);
        foreach (var problem in problems)
        {
            foreach (Match m in Named().Matches(problem))
            {
                int index = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                Transform? piece = m.Groups[1].Value == "cells"
                    ? index < grid.Cells.Count ? grid.Cells[index].Transform : null
                    : index < grid.Obstacles.Count ? grid.Obstacles[index].Transform : null;
                if (piece is not null) Mark(piece.Position);
            }
            // A bomb is named by where it stands.
            foreach (Match m in BombAt().Matches(problem))
                Mark(new Vector3(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 0f, float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
    }

    public void ClearProblems()
    {
        _problems.Clear();
        _problemSpots.Clear();
        foreach (var ring in _problemRings) ring.GameObject.SetActive(false);
    }

    private void Mark(Vector3 at)
    {
        var spot = new Vector3(at.X, Lift, at.Z);
        foreach (var known in _problemSpots)
            if (Vector3.DistanceSquared(known, spot) < 1e-4f) return;
        if (_problemSpots.Count == _problemRings.Count) _problemRings.Add(Ring("Problem ring", ProblemRadius, ProblemColor));
        var ring = _problemRings[_problemSpots.Count];
        ring.Transform.Position = spot;
        ring.GameObject.SetActive(true);
        _problemSpots.Add(spot);
    }

    private LineRenderer Ring(string name, float radius, Color color)
    {
        var ring = new GameObject(name, Transform).AddComponent<LineRenderer>();
        ring.SharedMaterial = _material;
        ring.UseWorldSpace = false;
        ring.Loop = true;
        ring.StartWidth = ring.EndWidth = 0.06f;
        var points = new Vector3[32];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
        }
        ring.SetPositions(points);
        ring.StartColor = ring.EndColor = color;
        return ring;
    }

    [GeneratedRegex(@"\b(cells|obstacles)\[(\d+)\]")]
    private static partial Regex Named();

    [GeneratedRegex(@"the bomb at \((-?[0-9.]+), (-?[0-9.]+)\)")]
    private static partial Regex BombAt();
}
