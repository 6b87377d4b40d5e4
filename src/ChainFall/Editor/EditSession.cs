using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Input;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Game.Services;
using ChainFall.Authoring;

namespace ChainFall.Editor;

/// <summary>What a click on the table does in the stage editor.</summary>
public enum EditTool { Select, Domino, Crystal, Pillar, Wall, Bumper, Bomb, Delete }

/// <summary>
/// The stage editor on one stage: the designer adds, moves, turns and deletes dominoes, crystals and
/// obstacles with the mouse, chooses the table, runs the generators and the stage check, undoes and
/// redoes, pushes a domino or fires a ball to watch the stage play, and saves. It sits on the stage's
/// root, so pointer events on the table and everything on it reach it. While editing every domino
/// stands still (kinematic) on its spot with its placement aid showing; only a push or a shot lets
/// physics run, and the next edit stands the stage up again. Its jobs are split over the partial files
/// beside this one: pieces, generators, play, the pointer, the keys, saving and quitting, the check.
/// </summary>
public sealed partial class EditSession : Component, IScrollHandler
{
    public const float CrystalHeight = 0.55f;
    public const float TurnStep = 15f;
    public const float DragPixels = 8f;
    public const int MaxTries = LayoutLimits.MaxTries;
    public static readonly Color CrystalColor = new(0.3f, 0.85f, 1f, 1f);

    /// <summary>
    /// Colours a new domino can take; the colour button steps through them. None is near the red the
    /// placement aid turns when dominoes overlap, so a new domino never looks like a mistake.
    /// </summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#3E7BFA"), Color.FromHex("#F5B82E"), Color.FromHex("#3FB37F"), Color.FromHex("#8E5BD9"),
        Color.FromHex("#2EC4C4"), Color.FromHex("#F2F0EA"),
    ];

    private GameGrid? _grid;
    private Camera? _camera;
    private EditCamera? _orbit;
    private EditMarks? _marks;
    private float _yOffset;
    private string _path = "";
    private IReadOnlyList<string> _tables = [GameGrid.TableMain];
    private EditHistory _history = new("");
    private string _saved = "";
    private int _paletteIndex;

    public EditTool Tool { get; set; } = EditTool.Select;
    public Cell? SelectedCell => _selected as Cell;
    public Crystal? SelectedCrystal => _selected as Crystal;
    public Obstacle? SelectedObstacle => _selected as Obstacle;
    /// <summary>The yaw new pieces get; turning with nothing selected changes it.</summary>
    public float NewDominoAngle { get; private set; }
    public Color NewDominoColor => Palette[_paletteIndex];
    /// <summary>What the last action did, or why it could not.</summary>
    public string Status { get; private set; } = "";
    public GameGrid Grid => _grid ?? throw new InvalidOperationException("the editor has no stage");
    public EditHistory History => _history;
    public string FilePath => _path;
    public bool HasUnsavedChanges => _history.Current != _saved;
    /// <summary>Where the markers of the last check, the selection and the ball's spot stand.</summary>
    public EditMarks Marks => _marks ?? throw new InvalidOperationException("the editor has no marks");

    private Component? _selected;

    /// <param name="existsOnDisk">False for a new stage: it is unsaved until the first save.</param>
    /// <param name="tables">The tables the stage may stand on, in the order the Table button steps through them.</param>
    internal void Setup(GameGrid grid, float yOffset, Camera camera, EditCamera orbit, CameraService cameras, string path, bool existsOnDisk,
        GridLayout gridLayout, CurveLayout curveLayout, IReadOnlyList<string> tables)
    {
        _grid = grid;
        _cameras = cameras;
        _yOffset = yOffset;
        _camera = camera;
        _orbit = orbit;
        _path = path;
        _gridLayout = gridLayout;
        _curveLayout = curveLayout;
        _tables = tables;
        _marks = EditMarks.Create();
        StandAll();
        _history = new EditHistory(grid.Serialize());
        _saved = existsOnDisk ? _history.Current : "";
        Status = existsOnDisk ? $"Opened {Path.GetFileName(path)}" : $"New stage: {Path.GetFileName(path)} is written on Save";
    }

    protected override void LateUpdate()
    {
        var selected = _selected is { IsDestroyed: false } piece ? piece : null;
        _marks?.Follow(selected, IsPlaying);
        // A domino placed in a bomb's reach sets it off; while editing the bomb stays in sight (Check names the mistake).
        if (!IsPlaying && _grid is { } grid)
            for (int i = 0; i < grid.Obstacles.Count; i++)
                if (grid.Obstacles[i] is Bomb { IsActivated: true } bomb) bomb.Reset();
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

    private void Select(Component? piece) => _selected = piece;

    // Every change goes through here: recorded for undo, and the marks of an earlier check no longer hold.
    private void Commit(string what)
    {
        _history.Commit(Grid.Serialize());
        _marks?.ClearProblems();
        Dress();
        Status = what;
    }

    // Undo, redo and text edits refill the stage from its text; the fill makes a new table, so the old one goes first.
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
        Select(null);
        _marks?.ClearProblems();
        Grid.DeserializeEditor(stage, "", "", _path);
        StandAll();
    }

    // A change made on the stage's text (obstacles added, the table, the tries), refilled and recorded.
    private void EditText(Action<GameGrid.SerializedGrid> change, string what)
    {
        var stage = StageJson.Parse(_history.Current);
        change(stage);
        Refill(StageJson.Write(stage));
        Commit(what);
    }

    private void StandAll()
    {
        foreach (var cell in Grid.Cells) Stand(cell);
        foreach (var crystal in Grid.Crystals) crystal.Reset();
        foreach (var obstacle in Grid.Obstacles) obstacle.Reset();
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
}
