using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Installers;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;

namespace ChainFall.Launch;

/// <summary>
/// The "GameScene": the template registry, the camera, the sun and the sky, the aiming indicator, the
/// trail and the records settings, then its container under the project's. Building the container runs
/// the services' start-up, which loads the player's level on its first stage.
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
        SceneWake.Hold(scene);

        var holder = new GameObject(nameof(PrefabsHolder), null, scene).AddComponent<PrefabsHolder>();
        templates.Register(holder);

        var cameraObject = new GameObject("Main Camera", null, scene) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = StageView.CameraFieldOfView;
        cameraObject.Transform.Rotation = MathUtil.FromEuler(-StageView.CameraPitch, 0f, 0f);

        StageView.Light(RenderSettings.Of(runtime), scene);
        var sky = new Material(Shader.Sky, "Sky");
        // The first level's picture fades in over an empty sky: "_Fade" starts on the first slot.
        sky.SetFloat(ShaderProperties.Fade, 0f);
        RenderSettings.Of(runtime).Skybox = sky;

        AimingTemplates.Indicator().Instantiate(null, scene);
        AimingTemplates.Trail().Instantiate(null, scene);
        new GameObject(nameof(RecordsSettings), null, scene).AddComponent<RecordsSettings>();
        TutorialService.Create(scene);

        var scope = project.CreateChild(scene, catalogue,
            new GameSceneInstaller(BallTemplate.Create(), catalogue.GridSettings.CrystalPrefab, catalogue.GridSettings.CellPrefab));
        return new GameScene(scene, scope);
    }

    /// <summary>A new object of the scene carrying <typeparamref name="T"/>, injected before it wakes.</summary>
    public T Add<T>() where T : Component, new() =>
        Scope.Instantiate(new Template<T>(typeof(T).Name, static go => go.AddComponent<T>()));

    public void Dispose() => Scope.Dispose();
}
