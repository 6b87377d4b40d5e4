using ChainFall.Engine.Container;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Scenes;
using ChainFall.Game.Audio;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;

namespace ChainFall.Game.Installers;

/// <summary>
/// Builds the whole game scene in one place, top to bottom: the physics tuning, the objects the installer
/// finds in the scene (the template registry, the camera, the sun, the sky, the aiming indicator, the trail,
/// the records settings and the tutorial's guide line), then the container, whose start-up loads the
/// player's level on its first stage, and last the flow's sounds.
/// </summary>
public static class GameSceneBuilder
{
    private const float SunElevation = 42f;
    private const float SunHeading = 30f;
    private const float ShadowStrength = 0.82f;

    /// <summary>Fills <paramref name="scene"/> and returns its container, a child of <paramref name="project"/>.</summary>
    public static ContainerScope Build(GameRuntime runtime, Scene scene, ContainerScope project, GameSettingsInstaller catalogue, StageTemplates templates)
    {
        DominoPhysics.Tune(PhysicsWorld.Of(runtime));
        // Nothing the scene holds wakes before the container has injected it.
        SceneWake.Hold(scene);

        var holder = new GameObject(nameof(PrefabsHolder), null, scene).AddComponent<PrefabsHolder>();
        templates.Register(holder);

        var cameraObject = new GameObject("Main Camera", null, scene) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = StageFraming.CameraFieldOfView;
        cameraObject.Transform.Rotation = MathUtil.FromEuler(-StageFraming.CameraPitch, 0f, 0f);

        AddSun(RenderSettings.Of(runtime), scene);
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
        // The sounds listen from the first event after start-up, not to the start-up itself.
        scope.Instantiate(new Template<FlowSounds>(nameof(FlowSounds), static go => go.AddComponent<FlowSounds>()));
        return scope;
    }

    /// <summary>The scene's main light, which each level's scheme recolours, and a soft neutral fill that suits every sky.</summary>
    private static void AddSun(RenderSettings settings, Scene scene)
    {
        settings.AmbientColor = new Color(0.8f, 0.84f, 0.9f);
        settings.AmbientIntensity = 0.48f;
        settings.EnvironmentColor = new Color(0.82f, 0.86f, 0.92f);
        var sunObject = new GameObject("Sun", null, scene);
        // Low enough that a domino one unit tall throws a shadow about its own height long, off to the side.
        sunObject.Transform.Rotation = MathUtil.FromEuler(-SunElevation, SunHeading, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.ShadowStrength = ShadowStrength;
        settings.Sun = sun;
    }
}
