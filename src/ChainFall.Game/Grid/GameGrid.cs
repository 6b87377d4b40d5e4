using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Haptics;
using ChainFall.Game.Settings;

namespace ChainFall.Game.Grid;

/// <summary>
/// The component on the root object of one stage. It holds the stage's dominoes, obstacles, crystals and
/// table, puts them back for every attempt, arms the dominoes when a ball is fired, counts the ones that
/// report a fall and tells the game flow whether the stage is won, gets another try or is lost.
/// </summary>
public sealed partial class GameGrid : Component
{
    public const string TableMain = "TableMain";
    public const string DominoTag = "domino";
    public const string FallenDominoTag = "falledDomino";
    public const float StandardMass = 2f;
    public const int GodModeTries = 10000;

    private const float CreatedCoolofTime = 1.5f;
    private const float ShotCoolofTime = 2.5f;
    private const float FallCoolofTime = 1f;
    private const float MaxFallTime = 10f;
    private const float ChainWeightPerSecond = 0.9f;
    private const float ChainWeightLimit = 10f;

    private Template<Cell>? _cellPrefab;
    private Template? _tablePrefab;
    private Template<Crystal>? _crystalPrefab;
    private int _width;
    private int _height;
    private readonly List<Cell> _cells = new();
    private readonly List<Obstacle> _obstacles = new();
    private readonly List<Crystal> _crystals = new();
    private int _tryCount;
    private PrefabsHolder? _holder;
    private GridSettings? _settings;
    private GameFlowService? _flowService;
    private Crystal.Factory? _crystalFactory;
    private Cell.Factory? _cellFactory;
    private CrystalService? _crystalService;
    private RemoteSettingsHandler? _remoteSettings;
    private DirectionIndicator? _indicator;
    // The ball of the shot being counted. Without the spawn delay the indicator holds the next ball
    // already while the chain falls, and that one must stay to be fired.
    private ClickBall? _firedBall;
    private bool _isCellsFalling;
    private float _lastFallTime;
    private float _fallCoolofTime = CreatedCoolofTime;
    private readonly float _maxFalltime = MaxFallTime;
    private float _startFallTime;
    private readonly HashSet<Cell> _falledCells = new();
    private int _ballsFired;
    private int _oldTryCount;
    private Cell? _previousFall;
    private MeshRenderer? _table;
    private ColorMatcher? _colorMatcher;
    private IHapticsPlugin? _haptics;
    private readonly EventHandler<FallEventArgs> _cellFalled;

    public GameGrid() => _cellFalled = CellFalled;

    /// <summary>Makes an empty stage: a new object at the origin carrying a grid, its collaborators injected.</summary>
    public sealed class Factory : Factory<GameGrid> { }

    public Template<Cell>? CellPrefab => _cellPrefab;
    public int Width => _width;
    public int Height => _height;
    public IReadOnlyList<Cell> Cells => _cells;
    public IReadOnlyList<Obstacle> Obstacles => _obstacles;
    public IReadOnlyList<Crystal> Crystals => _crystals;
    public int TryCount => _tryCount;
    public int BallsFired => _ballsFired;
    /// <summary>The table's renderer, which the camera frames; null when the stage has no table.</summary>
    public MeshRenderer? Table => _table;
    /// <summary>The table template the last fill found, or null.</summary>
    public Template? TablePrefab => _tablePrefab;
    /// <summary>True while the current shot is being counted.</summary>
    public bool IsCounting => _isCellsFalling;
    /// <summary>The number of dominoes counted as fallen in this attempt.</summary>
    public int FallenCount => _falledCells.Count;

    /// <summary>Problems met by the last fill that did not stop it, such as an unknown obstacle template.</summary>
    public IReadOnlyList<string> LoadWarnings => _loadWarnings;
    private readonly List<string> _loadWarnings = new();

    /// <summary>The grid's collaborators; without a flow service the grid behaves as in authoring.</summary>
    [Inject]
    public void Init(PrefabsHolder? holder, GridSettings settings, GameFlowService? flowService, Crystal.Factory? crystalFactory,
        CrystalService? crystalService, DirectionIndicator? indicator, RemoteSettingsHandler? remoteSettingsHandler,
        ColorMatcher? colorMatcher, Cell.Factory? cellFactory)
    {
        if (holder is not null) _holder = holder;
        _settings = settings;
        _flowService = flowService;
        _crystalFactory = crystalFactory;
        _crystalService = crystalService;
        _indicator = indicator;
        _remoteSettings = remoteSettingsHandler;
        _colorMatcher = colorMatcher;
        _cellFactory = cellFactory;
        _cellPrefab = settings.CellPrefab;
        _crystalPrefab = settings.CrystalPrefab;
    }

    /// <summary>The size values a designer set on the grid; the stage logic does not use them.</summary>
    public void SetSize(int width, int height)
    {
        _width = width;
        _height = height;
    }

    protected override void Awake()
    {
        _holder ??= GameObject.Scene.FindObjectOfType<PrefabsHolder>(includeInactive: true);
        _haptics = Runtime.GetService<IHapticsPlugin>();
        _cells.Clear();
        GameObject.GetComponentsInChildren(_cells);
        _obstacles.Clear();
        GameObject.GetComponentsInChildren(_obstacles);
    }

    /// <summary>Refreshes the lists from the root's active descendants and each domino's spot from where it stands.</summary>
    public void ReInit()
    {
        _cells.Clear();
        GameObject.GetComponentsInChildren(_cells);
        _obstacles.Clear();
        GameObject.GetComponentsInChildren(_obstacles);
        _crystals.Clear();
        GameObject.GetComponentsInChildren(_crystals);
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            var position = cell.Transform.Position;
            cell.Coords = new Vector2(position.X, position.Z);
            cell.Angle = cell.Transform.EulerAngles.Y;
            if (cell.Rigidbody is { } body) body.Mass = StandardMass;
        }
        _holder ??= GameObject.Scene.FindObjectOfType<PrefabsHolder>(includeInactive: true);
    }

    /// <summary>Puts the stage back for a new attempt: dominoes standing, crystals and obstacles reset, counts cleared.</summary>
    public void Reset()
    {
        Runtime.Log.Write("grid reset");
        _ballsFired = 0;
        _firedBall = null;
        _isCellsFalling = false;
        _falledCells.Clear();
        // Room for every domino now: counting a toppling chain never grows the set in the middle of a shot.
        _falledCells.EnsureCapacity(_cells.Count);
        float yOffset = _settings?.YOffset ?? 0f;
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (_flowService is not null) cell.Reset(yOffset);
            else
            {
                // Authoring: put the domino on its spot without touching its colours or tag.
                if (cell.Rigidbody is { } body) body.IsKinematic = true;
                cell.Transform.SetPositionAndRotation(new Vector3(cell.Coords.X, yOffset, cell.Coords.Y),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, cell.Angle * MathUtil.Deg2Rad));
            }
        }
        for (int i = 0; i < _crystals.Count; i++) _crystals[i].Reset();
        for (int i = 0; i < _cells.Count; i++)
            if (_cells[i].Rigidbody is { } body) body.IsKinematic = false;
        for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].Reset();
    }

    /// <summary>Starts listening to the dominoes' fall reports.</summary>
    public void StartPlaying()
    {
        for (int i = 0; i < _cells.Count; i++)
        {
            _cells[i].OnFall -= _cellFalled;
            _cells[i].OnFall += _cellFalled;
        }
        _falledCells.Clear();
    }

    public void StopPlaying()
    {
        for (int i = 0; i < _cells.Count; i++) _cells[i].OnFall -= _cellFalled;
    }

    /// <summary>A ball was fired: arm the dominoes and start counting the shot.</summary>
    public void BallFired()
    {
        Runtime.Log.Write("ball fired!");
        _firedBall = _indicator?.Ball;
        for (int i = 0; i < _cells.Count; i++) _cells[i].StartPlaying();
        _isCellsFalling = true;
        _startFallTime = _lastFallTime = Now;
        _fallCoolofTime = ShotCoolofTime;
        _ballsFired++;
    }

    /// <summary>A domino's fall report. Reports outside a counted shot change nothing.</summary>
    public void CellFalled(object? sender, FallEventArgs args)
    {
        if (!_isCellsFalling || sender is not Cell cell) return;
        _firedBall?.Hide();
        cell.GameObject.Tag = FallenDominoTag;
        _fallCoolofTime = FallCoolofTime;
        _lastFallTime = Now;
        if (_falledCells.Add(cell))
        {
            _haptics?.Selection();
            // Chain weight: each newly counted domino ends up a little heavier than the one before it.
            if (_previousFall is not null && cell.Rigidbody is { } body && body.Mass < ChainWeightLimit
                && _previousFall.Rigidbody is { } previous)
                body.Mass = previous.Mass + Time.DeltaTime * ChainWeightPerSecond;
            _previousFall = cell;
        }
        _isCellsFalling = true;
    }

    protected override void Update()
    {
        if (_falledCells.Count >= _cells.Count && _isCellsFalling)
        {
            _haptics?.ImpactHeavy();
            _isCellsFalling = false;
            _flowService?.StageWin();
            return;
        }
        CheckLooseConditions();
    }

    /// <summary>Ends a shot after its quiet time (or at the latest ten seconds after firing) and reports the outcome.</summary>
    public void CheckLooseConditions()
    {
        if (!_isCellsFalling) return;
        float now = Now;
        if (!(now - _lastFallTime > _fallCoolofTime) && !(now - _startFallTime > _maxFalltime)) return;
        _isCellsFalling = false;
        for (int i = 0; i < _cells.Count; i++)
            if (_cells[i].Rigidbody is { } body) body.Mass = StandardMass;
        if (_falledCells.Count >= _cells.Count) return;
        int standing = _cells.Count - _falledCells.Count;
        if (standing <= (_remoteSettings?.DominosLeftCount ?? 0)) _flowService?.StageWin();
        else if (_ballsFired < _tryCount) _flowService?.NextTry();
        else _flowService?.StageLoose();
    }

    public bool IsLastTry() => _ballsFired >= _tryCount;

    /// <summary>God mode offers 10000 tries; switching it off restores the file's count.</summary>
    public void GodMode(bool isOn) => _tryCount = isOn ? GodModeTries : _oldTryCount;

    /// <summary>Hands the dominoes and crystals back to their pools and removes the stage with what remains under it.</summary>
    public void Dispose()
    {
        StopPlaying();
        for (int i = 0; i < _crystals.Count; i++) _crystals[i].Dispose();
        for (int i = 0; i < _cells.Count; i++) _cells[i].Dispose();
        _crystals.Clear();
        _cells.Clear();
        _obstacles.Clear();
        GameObject.Destroy(GameObject);
    }

    private float Now => Time.TimeSinceSceneLoad;
}
