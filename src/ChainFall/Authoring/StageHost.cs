using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Container;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Storage;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Integration;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Haptics;
using ChainFall.Game.Settings;

namespace ChainFall.Authoring;

/// <summary>
/// A game scene with just what a stage needs: real physics, the stage templates in their registry, the
/// domino and crystal pools, the crystal service and the grid factory, wired the way the game wires them.
/// The designers' tools, the stage demo and the stage tests build their stages here.
/// </summary>
public sealed class StageHost : IDisposable
{
    public const string SceneName = "GameScene";

    public StageHost(GameRuntime runtime, GameFlowService? flow = null, IPreferenceStore? store = null,
        IRemoteConfigService? remote = null, IHapticsPlugin? haptics = null, float yOffset = 0.5f)
        : this(runtime, new StageHostParts { Flow = flow, Store = store, Remote = remote, Haptics = haptics, YOffset = yOffset })
    {
    }

    /// <summary>
    /// A stage scene inside a running game: the game's own store and remote settings, and the
    /// templates and grid settings the catalogue was read with.
    /// </summary>
    public StageHost(GameRuntime runtime, StageHostParts parts)
    {
        Runtime = runtime;
        Scene = runtime.Scenes.CreateScene(SceneName);
        runtime.ActiveScene = Scene;
        Physics = DominoPhysics.Tune(PhysicsWorld.Of(runtime));
        if (parts.Haptics is not null) runtime.SetService(parts.Haptics);

        Templates = parts.Templates ?? new StageTemplates();
        Holder = new GameObject("PrefabsHolder", null, Scene).AddComponent<PrefabsHolder>();
        Templates.Register(Holder);
        GridSettings = parts.GridSettings ?? new GridSettings(parts.YOffset, Templates.Domino, Templates.Crystal);
        // The tools never touch the player's saves: without a store they keep values for the run only.
        Store = parts.Store ?? PreferenceStore.InMemory(runtime.Log);
        RemoteSettings = parts.RemoteSettings ?? new RemoteSettingsHandler(Store, parts.Remote ?? new NoRemoteConfig(), runtime.Log);
        Crystals = new CrystalService(RemoteSettings, Store);
        Crystals.Initialize();
        Flow = parts.Flow ?? new GameFlowService();
        Indicator = AimingTemplates.Indicator().Instantiate(null, Scene);
        Trail = AimingTemplates.Trail().Instantiate(null, Scene);

        Scope = ContainerScope.Create(Scene, new ActionInstaller(b =>
        {
            b.BindInstance(Holder);
            b.BindInstance(GridSettings);
            b.BindInstance(Flow);
            b.BindInstance(Crystals);
            b.BindInstance(Indicator);
            b.BindInstance(Trail);
            b.BindInstance(RemoteSettings);
            b.Bind<ColorMatcher>().AsSingle();
            b.BindFactory<Crystal, Crystal.Factory>().FromPool(Templates.Crystal, initialSize: 120, parentName: "CrystalsPool");
            b.BindFactory<Cell, Cell.Factory>().FromPool(Templates.Domino, initialSize: 10, parentName: "CellsPool");
            b.BindFactory<GameGrid, GameGrid.Factory>().FromNewComponentOnNewObject("GameGrid");
        }));
    }

    /// <summary>A headless stage host stepping <paramref name="frameTime"/> per frame.</summary>
    public static (HeadlessHost host, StageHost stage) Headless(GameFlowService? flow = null, IHapticsPlugin? haptics = null,
        IPreferenceStore? store = null, IRemoteConfigService? remote = null, float frameTime = 1f / 60f, DebugLog? log = null)
    {
        var host = new HeadlessHost(frameTime, log);
        return (host, new StageHost(host.Runtime, flow, store, remote, haptics));
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }
    public PhysicsWorld Physics { get; }
    public StageTemplates Templates { get; }
    public PrefabsHolder Holder { get; }
    public GridSettings GridSettings { get; }
    public IPreferenceStore Store { get; }
    public RemoteSettingsHandler RemoteSettings { get; }
    public CrystalService Crystals { get; }
    public GameFlowService Flow { get; }
    public DirectionIndicator Indicator { get; }
    public Trail Trail { get; }
    public ContainerScope Scope { get; }

    /// <summary>A new, empty grid at the origin.</summary>
    public GameGrid CreateGrid() => Scope.Resolve<GameGrid.Factory>().Create();

    /// <summary>A grid filled from a stage file as the level service fills it (pools and colour matcher), reset and playing.</summary>
    public GameGrid LoadStage(string json, string tablePostfix = "", string obstaclePostfix = "", string? source = null, bool play = true)
    {
        var grid = CreateGrid();
        try { grid.Deserialize(json, tablePostfix, obstaclePostfix, source); }
        catch
        {
            GameObject.DestroyImmediate(grid.GameObject);
            throw;
        }
        if (play)
        {
            grid.Reset();
            grid.StartPlaying();
        }
        return grid;
    }

    public void Dispose() => Scope.Dispose();

    /// <summary>No remote document: every parameter keeps its built-in default.</summary>
    private sealed class NoRemoteConfig : IRemoteConfigService
    {
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => defaultValue;
        public bool GetBool(string key, bool defaultValue) => defaultValue;
        public event Action? Updated { add { } remove { } }
    }
}

/// <summary>What a stage host takes from its surroundings; everything left out is made for the stage alone.</summary>
public sealed record StageHostParts
{
    public GameFlowService? Flow { get; init; }
    public IPreferenceStore? Store { get; init; }
    public IRemoteConfigService? Remote { get; init; }
    public RemoteSettingsHandler? RemoteSettings { get; init; }
    public IHapticsPlugin? Haptics { get; init; }
    public StageTemplates? Templates { get; init; }
    public GridSettings? GridSettings { get; init; }
    public float YOffset { get; init; } = 0.5f;
}
