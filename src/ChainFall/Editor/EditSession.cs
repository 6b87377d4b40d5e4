using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Input;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Storage;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Authoring;
using ChainFall.Commands;
using ChainFall.Demos;
using ChainFall.Launch;

namespace ChainFall.Editor;

/// <summary>What a click on the table does in the stage editor.</summary>
public enum EditTool { Select, Domino, Crystal, Delete }

/// <summary>
/// The stage editor on one stage: the designer adds, moves, turns and deletes dominoes and crystals
/// with the mouse, runs the generators, undoes and redoes, pushes a domino to watch the stage play and
/// saves. It sits on the stage's root, so pointer events on the table and everything on it reach it.
/// While editing every domino stands still (kinematic) on its spot with its placement aid showing;
/// only a push lets physics run, and the next edit stands the stage up again.
/// </summary>
public sealed class EditSession : Component, IScrollHandler
{
    public const float CrystalHeight = 0.55f;
    public const float TurnStep = 15f;
    public const float DragPixels = 8f;
    public const int MaxTries = 9;
    private const float PushSpeed = 2f;
    private const float RingRadius = 0.5f;
    public static readonly Color CrystalColor = new(0.3f, 0.85f, 1f, 1f);

    /// <summary>Colours a new domino can take; the colour button steps through them.</summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#E8553F"), Color.FromHex("#F5B82E"), Color.FromHex("#3FB37F"), Color.FromHex("#3E7BFA"),
        Color.FromHex("#8E5BD9"), Color.FromHex("#F2F0EA"),
    ];

    private GameGrid? _grid;
    private Camera? _camera;
    private EditCamera? _orbit;
    private float _yOffset;
    private string _path = "";
    private GridLayout? _gridLayout;
    private CurveLayout? _curveLayout;
    private CurveGenerator? _lastCurve;
    private EditHistory _history = new("");
    private string _saved = "";
    private int _paletteIndex;
    private LineRenderer? _ring;

    // The press being followed: where it went down, what it hit, and whether it became a drag.
    private bool _pressed;
    private Vector2 _pressAt, _lastAt;
    private Cell? _pressCell;
    private Crystal? _pressCrystal;
    private GameObject? _pressHit;
    private enum Drag { None, Piece, Orbit }
    private Drag _drag;
    private Cell? _pushNext;
    // The test ball and what aims it, made on the first Fire ball.
    private Template<ClickBall>? _ballTemplate;
    private ClickBall? _ball;
    private DirectionIndicator? _indicator;
    private CameraService? _cameras;

    public EditTool Tool { get; set; } = EditTool.Select;
    public Cell? SelectedCell { get; private set; }
    public Crystal? SelectedCrystal { get; private set; }
    /// <summary>The yaw new dominoes get; turning with nothing selected changes it.</summary>
    public float NewDominoAngle { get; private set; }
    public Color NewDominoColor => Palette[_paletteIndex];
    /// <summary>True from a push until the stage is stood up again.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>What the last action did, or why it could not.</summary>
    public string Status { get; private set; } = "";
    public GameGrid Grid => _grid ?? throw new InvalidOperationException("the editor has no stage");
    public EditHistory History => _history;
    public string FilePath => _path;
    public bool HasUnsavedChanges => _history.Current != _saved;

    /// <param name="existsOnDisk">False for a new stage: it is unsaved until the first save.</param>
    internal void Setup(GameGrid grid, float yOffset, Camera camera, EditCamera orbit, CameraService cameras, string path, bool existsOnDisk,
        GridLayout gridLayout, CurveLayout curveLayout)
    {
        _grid = grid;
        _cameras = cameras;
        _yOffset = yOffset;
        _camera = camera;
        _orbit = orbit;
        _path = path;
        _gridLayout = gridLayout;
        _curveLayout = curveLayout;
        _ring = MakeRing();
        StandAll();
        _history = new EditHistory(grid.Serialize());
        _saved = existsOnDisk ? _history.Current : "";
        Status = existsOnDisk ? $"Opened {Path.GetFileName(path)}" : $"New stage: {Path.GetFileName(path)} is written on Save";
    }

    // ---- the designer's actions ----

    /// <summary>A new domino at <paramref name="spot"/> (x, z on the table), in the current colour and yaw.</summary>
    public Cell? AddDomino(Vector2 spot)
    {
        if (!Editing() || !OnTable(spot)) return null;
        var cell = Grid.AddDomino(spot, NewDominoAngle);
        cell.SetColor(NewDominoColor, false);
        Stand(cell);
        Select(cell, null);
        Commit(string.Create(CultureInfo.InvariantCulture, $"Added a domino at ({spot.X:0.##}, {spot.Y:0.##})"));
        return cell;
    }

    public Crystal? AddCrystal(Vector2 spot)
    {
        if (!Editing() || !OnTable(spot)) return null;
        var crystal = Grid.AddCrystal(new Vector3(spot.X, CrystalHeight, spot.Y), CrystalColor);
        Select(null, crystal);
        Commit(string.Create(CultureInfo.InvariantCulture, $"Added a crystal at ({spot.X:0.##}, {spot.Y:0.##})"));
        return crystal;
    }

    /// <summary>Moves the selected piece to <paramref name="spot"/>, kept on the table; <paramref name="commit"/> records it for undo.</summary>
    public void MoveSelected(Vector2 spot, bool commit = true)
    {
        if (!Editing()) return;
        spot = Vector2.Clamp(spot, -AuthorLayouts.TableReach, AuthorLayouts.TableReach);
        if (SelectedCell is { } cell)
        {
            cell.Coords = spot;
            Stand(cell);
        }
        else if (SelectedCrystal is { } crystal) crystal.Transform.Position = new Vector3(spot.X, CrystalHeight, spot.Y);
        else return;
        if (commit) Commit(string.Create(CultureInfo.InvariantCulture, $"Moved to ({spot.X:0.##}, {spot.Y:0.##})"));
    }

    /// <summary>Turns the selected domino, or the yaw of new dominoes when none is selected.</summary>
    public void Turn(float degrees)
    {
        if (!Editing()) return;
        if (SelectedCell is { } cell)
        {
            cell.Angle = MathUtil.Wrap360(cell.Angle + degrees);
            Stand(cell);
            Commit(string.Create(CultureInfo.InvariantCulture, $"Turned the domino to {cell.Angle:0.#}°"));
        }
        else
        {
            NewDominoAngle = MathUtil.Wrap360(NewDominoAngle + degrees);
            Status = string.Create(CultureInfo.InvariantCulture, $"New dominoes turn {NewDominoAngle:0.#}°");
        }
    }

    /// <summary>Steps the colour of new dominoes on, and recolours the selected domino.</summary>
    public void NextColor()
    {
        if (!Editing()) return;
        _paletteIndex = (_paletteIndex + 1) % Palette.Length;
        if (SelectedCell is { } cell)
        {
            cell.SetColor(NewDominoColor, false);
            Commit("Recoloured the domino");
        }
        else Status = "New dominoes take the next colour";
    }

    public void DeleteSelected()
    {
        if (!Editing()) return;
        if (SelectedCell is { } cell) Grid.RemoveImmediate(cell);
        else if (SelectedCrystal is { } crystal) GameObject.DestroyImmediate(crystal.GameObject);
        else
        {
            Status = "Select a domino or a crystal to delete";
            return;
        }
        Select(null, null);
        Commit("Deleted");
    }

    /// <summary>The next try count, 1 to <see cref="MaxTries"/> and round again.</summary>
    public void NextTryCount()
    {
        if (!Editing()) return;
        var stage = StageJson.Parse(_history.Current);
        stage.tryCount = stage.tryCount % MaxTries + 1;
        Refill(StageJson.Write(stage));
        Commit($"The stage gives {stage.tryCount} {(stage.tryCount == 1 ? "ball" : "balls")}");
    }

    /// <summary>Runs the grid generator with the command line's settings, the field centred on the table.</summary>
    public void RunGrid()
    {
        if (!Editing() || _gridLayout is not { } layout) return;
        // A field in no colour given takes the colour new dominoes get.
        var laid = AuthorLayouts.LayGrid(Grid, layout with { Color = layout.Picture is null && layout.Color.A <= 0f ? NewDominoColor : layout.Color });
        if (laid.Problem is { } problem) { Status = $"Grid not laid: {problem}"; return; }
        StandAll();
        Select(null, null);
        Commit($"Grid generator: {laid.Cells.Count} dominoes");
    }

    /// <summary>Runs the curve generator along the command line's points; a curve that cannot be laid leaves nothing behind.</summary>
    public void RunCurve()
    {
        if (!Editing() || _curveLayout is not { } layout) return;
        var laid = AuthorLayouts.LayCurve(Grid, layout with { From = layout.FromGiven ? layout.From : NewDominoColor });
        if (laid.Problem is { } problem) { Status = $"Curve not laid: {problem}"; return; }
        // Only the last run can be cleared: the spline of the one before has served.
        if (_lastCurve is { IsDestroyed: false } older) GameObject.DestroyImmediate(older.GameObject);
        _lastCurve = laid.Curve;
        StandAll();
        Select(null, null);
        Commit($"Curve generator: {laid.Cells.Count} dominoes{(laid.Note is { } note ? $"; {note}" : "")}");
    }

    /// <summary>Deletes the dominoes of the last curve that are still there.</summary>
    public void ClearCurve()
    {
        if (!Editing()) return;
        if (_lastCurve is null || _lastCurve.IsDestroyed)
        {
            Status = "No curve to clear since the last undo";
            return;
        }
        int before = Grid.Cells.Count;
        _lastCurve.ClearGenerated();
        Grid.ReInit();
        Select(null, null);
        Commit($"Cleared the curve: {before - Grid.Cells.Count} dominoes");
    }

    public void Undo()
    {
        StandUp(quiet: true);
        if (_history.Undo() is not { } stage) { Status = "Nothing to undo"; return; }
        Refill(stage);
        Status = "Undone";
    }

    public void Redo()
    {
        StandUp(quiet: true);
        if (_history.Redo() is not { } stage) { Status = "Nothing to redo"; return; }
        Refill(stage);
        Status = "Redone";
    }

    /// <summary>Lets physics run and knocks the selected domino (or the first) over along its ray.</summary>
    public void Push()
    {
        if (Grid.Cells.Count == 0) { Status = "No domino to push"; return; }
        if (IsPlaying) StandUp(quiet: true);
        Play();
        // The body becomes dynamic in the next physics step; the push follows a frame later.
        _pushNext = SelectedCell ?? Grid.Cells[0];
        Status = "Playing: any edit, or Stand up, sets the stage up again";
    }

    /// <summary>
    /// Lets the stage play with a ball waiting where the game puts one: drag back from it and release to
    /// fire, as a player would. Each press of the button sets the stage up again with a new ball.
    /// </summary>
    public ClickBall FireBall()
    {
        if (IsPlaying) StandUp(quiet: true);
        Play();
        var camera = _camera ?? throw new InvalidOperationException("the editor has no camera");
        if (_indicator is null)
        {
            var trail = AimingTemplates.Trail().Instantiate();
            _indicator = AimingTemplates.Indicator().Instantiate();
            _indicator.Init(trail, null!);
        }
        _ballTemplate ??= BallTemplate.Create();
        var ball = _ballTemplate.Instantiate(Grid.Transform);
        ball.Init(_indicator, _cameras!, null!, camera);
        ball.ForceMultiplier = RemoteSettingsHandler.Defaults.BallSpeed;
        // The stage counts the shot and arms its dominoes; without a game flow it reports no outcome.
        ball.OnFired += (_, _) => Grid.BallFired();
        _indicator.SetBall(ball);
        _ball = ball;
        Status = "Drag back from the ball and release to fire; any edit, or Stand up, sets the stage up again";
        return ball;
    }

    /// <summary>The test ball now on the table, if any.</summary>
    public ClickBall? Ball => _ball is { IsDestroyed: false } ? _ball : null;

    private void Play()
    {
        IsPlaying = true;
        foreach (var cell in Grid.Cells)
        {
            if (cell.GetComponent<PlacementAid>() is { } aid) aid.Show(false);
            if (cell.Rigidbody is { } body) body.IsKinematic = false;
        }
    }

    /// <summary>Sets the stage up again after a push or a shot.</summary>
    public void StandUp(bool quiet = false)
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _pushNext = null;
        if (_ball is { IsDestroyed: false } ball)
        {
            ball.KillAnim();
            GameObject.DestroyImmediate(ball.GameObject);
        }
        _ball = null;
        _indicator?.Hide();
        Grid.Reset();
        StandAll();
        if (!quiet) Status = "Stood up";
    }

    /// <summary>Writes the stage as last edited (never a pushed, fallen stage) atomically to its file.</summary>
    public bool Save()
    {
        try
        {
            AtomicFile.WriteAllText(_path, AuthorLayouts.FileText(_history.Current), LinkRule.WriteThrough);
            _saved = _history.Current;
            Status = $"Saved {AuthorLayouts.Describe(Grid, Path.GetFileName(_path))}";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"Not saved: {e.Message}";
            return false;
        }
    }

    // ---- the mouse ----

    protected override void Update()
    {
        var pointer = PointerInput.For(Runtime);
        _cameras?.Tick();
        // A press on the ball is the ball's own: it aims and fires.
        if (pointer.WentDownThisFrame && !pointer.Data.HitIsUi && pointer.Data.HitObject?.GetComponentInParent<ClickBall>() is null)
            BeginPress(pointer);
        if (_pressed && pointer.IsDown) FollowPress(pointer.Position);
        if (_pressed && pointer.WentUpThisFrame) EndPress(pointer.Position);
        if (_pushNext is { } target && target.Rigidbody is { IsKinematic: false } body)
        {
            _pushNext = null;
            var top = target.Transform.Position + target.Transform.Up * 0.45f;
            body.AddForceAtPosition(target.Transform.Forward * PushSpeed * body.Mass, top, ForceMode.Impulse);
        }
    }

    private void BeginPress(PointerInput pointer)
    {
        _pressed = true;
        _pressAt = _lastAt = pointer.Data.PressPosition;
        _pressHit = pointer.Data.HitObject;
        _pressCell = _pressHit?.GetComponentInParent<Cell>();
        _pressCrystal = _pressCell is null ? _pressHit?.GetComponentInParent<Crystal>() : null;
        _drag = Drag.None;
    }

    private void FollowPress(Vector2 at)
    {
        if (_drag == Drag.None && Vector2.Distance(at, _pressAt) >= DragPixels)
        {
            bool onPiece = (_pressCell is not null || _pressCrystal is not null) && Tool != EditTool.Delete && !IsPlaying;
            _drag = onPiece ? Drag.Piece : Drag.Orbit;
            if (onPiece) Select(_pressCell, _pressCrystal);
        }
        if (_drag == Drag.Piece && PointOnTable(at) is { } spot) MoveSelected(spot, commit: false);
        else if (_drag == Drag.Orbit) _orbit?.Orbit(at - _lastAt);
        _lastAt = at;
    }

    private void EndPress(Vector2 at)
    {
        _pressed = false;
        if (_drag == Drag.Piece && PointOnTable(at) is { } spot) MoveSelected(spot);
        else if (_drag == Drag.None) Click(at);
        _drag = Drag.None;
    }

    private void Click(Vector2 at)
    {
        if (IsPlaying) return;
        switch (Tool)
        {
            case EditTool.Domino when _pressCell is null && _pressCrystal is null:
                if (PointOnTable(at) is { } d) AddDomino(d);
                break;
            case EditTool.Crystal when _pressCell is null && _pressCrystal is null:
                if (PointOnTable(at) is { } c) AddCrystal(c);
                break;
            case EditTool.Delete:
                Select(_pressCell, _pressCrystal);
                DeleteSelected();
                break;
            default:
                Select(_pressCell, _pressCrystal);
                Status = _pressCell is { } cell
                    ? string.Create(CultureInfo.InvariantCulture, $"Domino {Grid.IndexOf(cell)} at ({cell.Coords.X:0.##}, {cell.Coords.Y:0.##}), turned {cell.Angle:0.#}°")
                    : _pressCrystal is not null ? "Crystal" : "";
                break;
        }
    }

    public void OnScroll(PointerEventData e) => _orbit?.Zoom(e.ScrollDelta);

    /// <summary>Where the ray through screen point <paramref name="screen"/> meets the table's top (x, z), or null above the horizon.</summary>
    public Vector2? PointOnTable(Vector2 screen)
    {
        if (_camera is null) return null;
        var ray = _camera.ScreenPointToRay(screen);
        if (ray.Direction.Y > -1e-4f) return null;
        var p = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        return new Vector2(p.X, p.Z);
    }

    // ---- keeping the stage in shape ----

    protected override void LateUpdate()
    {
        if (_ring is null) return;
        Component? selected = SelectedCell is { IsDestroyed: false } ? SelectedCell : SelectedCrystal is { IsDestroyed: false } ? SelectedCrystal : null;
        _ring.GameObject.SetActive(selected is not null && !IsPlaying);
        if (selected is not null)
        {
            var p = selected.Transform.Position;
            _ring.Transform.Position = new Vector3(p.X, 0.03f, p.Z);
        }
    }

    private bool Editing()
    {
        StandUp(quiet: true);
        return _grid is not null;
    }

    private bool OnTable(Vector2 spot)
    {
        if (MathF.Abs(spot.X) <= AuthorLayouts.TableReach.X && MathF.Abs(spot.Y) <= AuthorLayouts.TableReach.Y) return true;
        Status = "That is off the table";
        return false;
    }

    private void Select(Cell? cell, Crystal? crystal)
    {
        SelectedCell = cell;
        SelectedCrystal = cell is null ? crystal : null;
    }

    private void Commit(string what)
    {
        _history.Commit(Grid.Serialize());
        Dress();
        Status = what;
    }

    // Undo and redo refill the stage from its text; the fill makes a new table, so the old one goes first.
    private void Refill(string stage)
    {
        if (Grid.Table is { } table)
        {
            var t = table.Transform;
            while (t.Parent is { } parent && parent != Grid.Transform) t = parent;
            GameObject.DestroyImmediate(t.GameObject);
        }
        if (_lastCurve is { IsDestroyed: false } curve) GameObject.DestroyImmediate(curve.GameObject);
        _lastCurve = null;
        Select(null, null);
        Grid.DeserializeEditor(stage, "", "", _path);
        StandAll();
    }

    private void StandAll()
    {
        foreach (var cell in Grid.Cells) Stand(cell);
        foreach (var crystal in Grid.Crystals) crystal.Reset();
        Dress();
    }

    // Standing still on its spot: kinematic, so a neighbour placed into it shows red instead of shoving it.
    private void Stand(Cell cell)
    {
        if (cell.Rigidbody is { } body) body.IsKinematic = true;
        cell.Transform.SetPositionAndRotation(new Vector3(cell.Coords.X, _yOffset, cell.Coords.Y),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, cell.Angle * MathUtil.Deg2Rad));
    }

    private void Dress()
    {
        foreach (var cell in Grid.Cells)
        {
            var aid = cell.GetComponent<PlacementAid>() ?? cell.GameObject.AddComponent<PlacementAid>();
            aid.Show(!IsPlaying);
        }
    }

    private LineRenderer MakeRing()
    {
        var ring = new GameObject("Selection ring").AddComponent<LineRenderer>();
        ring.SharedMaterial = new Material(Shader.Unlit, "Selection");
        ring.UseWorldSpace = false;
        ring.Loop = true;
        ring.StartWidth = ring.EndWidth = 0.05f;
        var points = new Vector3[32];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * RingRadius, 0f, MathF.Sin(a) * RingRadius);
        }
        ring.SetPositions(points);
        ring.StartColor = ring.EndColor = Color.White;
        ring.GameObject.SetActive(false);
        return ring;
    }
}
