using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Container;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Installers;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;

namespace ChainFall.Launch;

/// <summary>
/// The "GameScene" of a run, as <see cref="GameSceneBuilder"/> builds it under the project's container,
/// and the services a launch and its tests reach for.
/// </summary>
public sealed class GameScene : IDisposable
{
    public const string SceneName = "GameScene";

    private GameScene(Scene scene, ContainerScope scope)
    {
        Scene = scene;
        Scope = scope;
        Levels = scope.Resolve<LevelService>();
        Flow = scope.Resolve<GameFlowService>();
        Crystals = scope.Resolve<CrystalService>();
        Camera = scope.Resolve<Camera>();
        Indicator = scope.Resolve<DirectionIndicator>();
    }

    public Scene Scene { get; }
    public ContainerScope Scope { get; }
    public LevelService Levels { get; }
    public GameFlowService Flow { get; }
    public CrystalService Crystals { get; }
    public Camera Camera { get; }
    public DirectionIndicator Indicator { get; }

    /// <param name="into">The scene being loaded under the name "GameScene"; null makes a new one at once.</param>
    public static GameScene Build(GameRuntime runtime, ContainerScope project, GameSettingsInstaller catalogue, StageTemplates templates, Scene? into = null)
    {
        var scene = into ?? runtime.Scenes.CreateScene(SceneName);
        runtime.ActiveScene = scene;
        return new GameScene(scene, GameSceneBuilder.Build(runtime, scene, project, catalogue, templates));
    }

    /// <summary>A new object of the scene carrying <typeparamref name="T"/>, injected before it wakes.</summary>
    public T Add<T>() where T : Component, new() =>
        Scope.Instantiate(new Template<T>(typeof(T).Name, static go => go.AddComponent<T>()));

    public void Dispose() => Scope.Dispose();
}
