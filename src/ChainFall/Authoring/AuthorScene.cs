using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Installers;
using ChainFall.Game.Settings;

namespace ChainFall.Authoring;

/// <summary>
/// The authoring scene: the stage templates in their registry and a container built by
/// <see cref="MainSceneInstaller"/>, so grids made here have no game flow and behave as in authoring.
/// The author commands and the stage editor build their stage here and write it through the grid's
/// own serialisation.
/// </summary>
public sealed class AuthorScene : IDisposable
{
    public const string SceneName = "MainScene";

    public AuthorScene(GameRuntime runtime, float yOffset = 0.5f)
    {
        Runtime = runtime;
        Scene = runtime.Scenes.CreateScene(SceneName);
        runtime.ActiveScene = Scene;
        Physics = DominoPhysics.Tune(PhysicsWorld.Of(runtime));
        Templates = new StageTemplates();
        Holder = new GameObject("PrefabsHolder", null, Scene).AddComponent<PrefabsHolder>();
        Templates.Register(Holder);
        GridSettings = new GridSettings(yOffset, Templates.Domino, Templates.Crystal);
        // The scene's camera, which the camera service and the editor look through.
        Camera = new GameObject("Main Camera", null, Scene) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Scope = ContainerScope.Create(Scene,
            new ActionInstaller(b => b.BindInstance(GridSettings)),
            new MainSceneInstaller(Templates.Crystal));
    }

    /// <summary>A headless authoring scene stepping <paramref name="frameTime"/> per frame.</summary>
    public static (HeadlessHost host, AuthorScene scene) Headless(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime);
        return (host, new AuthorScene(host.Runtime));
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }
    public PhysicsWorld Physics { get; }
    public StageTemplates Templates { get; }
    public PrefabsHolder Holder { get; }
    public GridSettings GridSettings { get; }
    public Camera Camera { get; }
    public ContainerScope Scope { get; }

    /// <summary>
    /// A grid filled from <paramref name="json"/> with the authoring fill (dominoes and crystals straight
    /// from their templates). A file that is not a stage throws <see cref="StageFileException"/> and leaves no grid behind.
    /// </summary>
    public GameGrid OpenStage(string json, string tablePostfix = "", string obstaclePostfix = "", string? source = null)
    {
        var grid = Scope.Resolve<GameGrid.Factory>().Create();
        try { grid.DeserializeEditor(json, tablePostfix, obstaclePostfix, source); }
        catch
        {
            GameObject.DestroyImmediate(grid.GameObject);
            throw;
        }
        return grid;
    }

    /// <summary>
    /// The tables a stage file may name: the registry's tables without a scheme's postfix. A scheme's
    /// table ("TableMain_Dusk") is a base name with the postfix added, so it starts with another table's name.
    /// </summary>
    public List<string> BaseTables()
    {
        var tables = Templates.Obstacles.Select(t => t.Name).Where(n => n.StartsWith(GameGrid.TableMain, StringComparison.Ordinal)).ToList();
        return tables.Where(n => !tables.Any(other => other != n && n.StartsWith(other, StringComparison.Ordinal))).ToList();
    }

    public void Dispose() => Scope.Dispose();
}
