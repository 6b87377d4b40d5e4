using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Demos;

namespace ChainFall.Launch;

/// <summary>How the game looks at its tables: the stage demo's camera angle, and a sun the schemes recolour.</summary>
public static class StageView
{
    public const float CameraPitch = DemoStageScene.CameraPitch;
    public const float CameraFieldOfView = DemoStageScene.CameraFieldOfView;
    private const float SunElevation = 42f;
    private const float SunHeading = 30f;
    private const float ShadowStrength = 0.82f;

    /// <summary>The scene's main light, which each level's scheme recolours, and a soft neutral fill that suits every sky.</summary>
    public static Light Light(RenderSettings settings, Scene scene)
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
        return sun;
    }
}
