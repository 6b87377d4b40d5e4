using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid.Authoring;

/// <summary>
/// Lays a row of dominoes along a spline drawn in the authoring scene, each turned to face the one
/// before it (the first faces the second), optionally shaded from one colour to another. The dominoes
/// become children of the stage and are remembered, so the last run can be cleared again.
/// With equal steps the curve is walked a fixed distance at a time, so the first domino stands one
/// step in and the dominoes stand evenly; otherwise the curve is sampled at evenly spaced parameter
/// values (0, step, 2 × step … below the length, mapped proportionally), even only where the
/// spline's parameter runs evenly.
/// </summary>
public sealed class CurveGenerator : Component
{
    public const int LengthAccuracy = 100;
    public const int AdvanceAccuracy = 3;
    public static readonly Color DefaultColorFrom = new(0.5f, 0.5f, 0.5f, 1f);

    private GameGrid? _gameGrid;
    private Spline? _spline;
    private float _step = 0.5f;
    private bool autoAngle = true;
    private bool equalSteps = true;
    private Color _colorFrom = DefaultColorFrom;
    private Color _colorTo = Color.Black;
    private List<Cell> _lastGenerated = new();

    /// <summary>The stage that receives the dominoes; its domino template is the one copied.</summary>
    public GameGrid? GameGrid { get => _gameGrid; set => _gameGrid = value; }
    public Spline? Spline { get => _spline; set => _spline = value; }
    /// <summary>Distance between dominoes (curve-length units in the sampled mode); above 0.</summary>
    public float Step { get => _step; set => _step = value; }
    /// <summary>Kept for designers' files; the dominoes are turned whatever it says.</summary>
    public bool AutoAngle { get => autoAngle; set => autoAngle = value; }
    public bool EqualSteps { get => equalSteps; set => equalSteps = value; }
    /// <summary>The colour of every domino, and the start of the shading.</summary>
    public Color ColorFrom { get => _colorFrom; set => _colorFrom = value; }
    /// <summary>The end of the shading; black shades nothing. Shading is done with equal steps only.</summary>
    public Color ColorTo { get => _colorTo; set => _colorTo = value; }
    /// <summary>The dominoes of the last run, in placement order.</summary>
    public IReadOnlyList<Cell> LastGenerated => _lastGenerated;

    public void PlaceByCurve()
    {
        var grid = _gameGrid ?? throw new InvalidOperationException("the curve generator has no stage");
        var spline = _spline ?? throw new InvalidOperationException("the curve generator has no spline");
        var template = grid.CellPrefab ?? throw new InvalidOperationException("the stage has no domino template");
        // A step of nothing would never reach the end of the curve.
        if (!(_step > 0f) || !float.IsFinite(_step))
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"the curve generator's step must be above 0, got {_step}"));

        float length = spline.ApproximateLength(0f, 1f, LengthAccuracy);
        Runtime.Log.Write(length.ToString(CultureInfo.InvariantCulture));
        // Counted before any is made: a far curve or a tiny step would otherwise lay dominoes without end.
        if (!(MostDominoes(length, _step) <= StageLimits.MaxDominoes))
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"a curve {length:0.##} long in steps of {_step:0.###} lays more than the {StageLimits.MaxDominoes} dominoes a stage may hold"));
        _lastGenerated = new List<Cell>();
        float t = 0f, b = 0f;
        float limit = equalSteps ? 1f : length;
        bool shade = equalSteps && !IsBlack(_colorTo);
        Cell? previous = null;
        if (limit > 0f)
        {
            do
            {
                var point = equalSteps ? spline.Advance(ref t, _step, AdvanceAccuracy) : spline.GetPoint(b / length);
                var cell = template.Instantiate(grid.Transform);
                cell.SetColor(_colorFrom, false);
                if (shade) cell.SetColor(Color.Lerp(_colorFrom, _colorTo, t / limit), false);
                cell.Transform.Position = point;
                cell.Coords = new Vector2(point.X, point.Z);
                if (previous is not null) cell.Transform.LookAt(previous.Transform.Position, Vector3.UnitY);
                cell.Angle = cell.Transform.EulerAngles.Y;
                _lastGenerated.Add(cell);
                previous = cell;
                if (equalSteps) b = t;
                else t = b += _step;
            }
            while (b < limit);
        }

        if (_lastGenerated.Count >= 2)
        {
            var first = _lastGenerated[0];
            first.Transform.LookAt(_lastGenerated[1].Transform.Position, Vector3.UnitY);
            first.Angle = first.Transform.EulerAngles.Y;
        }
    }

    /// <summary>
    /// The most dominoes a run along a curve of <paramref name="length"/> in steps of <paramref name="step"/>
    /// can lay: each step covers at least its own length of curve, and the walk adds one at the end.
    /// </summary>
    public static double MostDominoes(float length, float step) => Math.Floor((double)length / step) + 1;

    /// <summary>Deletes the dominoes of the last run that still exist (the designer may have deleted some) and forgets them.</summary>
    public void ClearGenerated()
    {
        foreach (var cell in _lastGenerated)
            if (!cell.IsDestroyed && !cell.GameObject.IsDestroyed) GameObject.DestroyImmediate(cell.GameObject);
        _lastGenerated.Clear();
    }

    // Black (in red, green and blue) means "no shading"; any other end colour shades.
    private static bool IsBlack(Color c) => c.R == 0f && c.G == 0f && c.B == 0f;
}
