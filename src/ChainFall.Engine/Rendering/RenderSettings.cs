using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Scene-wide look: the sky material drawn behind everything, the sun (the main directional light),
/// ambient light and the environment colour that glossy surfaces reflect.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The runtime's render settings; made and registered on first use.</summary>
    public static RenderSettings Of(GameRuntime runtime)
    {
        var settings = runtime.GetService<RenderSettings>();
        if (settings is null) { settings = new RenderSettings(); runtime.SetService(settings); }
        return settings;
    }

    /// <summary>The sky: a material of <see cref="Shader.Sky"/>, or null for a plain <see cref="Camera.BackgroundColor"/>.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The light that casts shadows; when null the first enabled directional light is used.</summary>
    public Light? Sun { get; set; }

    /// <summary>Light from the sky on every lit surface, before the sun.</summary>
    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public float AmbientIntensity { get; set; } = 0.45f;

    /// <summary>The colour glossy surfaces reflect when no reflection probe is active.</summary>
    public Color EnvironmentColor { get; set; } = new(0.7f, 0.78f, 0.9f);

    /// <summary>The sun of <paramref name="world"/>: <see cref="Sun"/> when it is on, otherwise the first enabled directional light.</summary>
    public Light? FindSun(RenderWorld world)
    {
        if (Sun is not null && Sun.IsActiveAndEnabled) return Sun;
        for (int i = 0; i < world.Lights.Count; i++)
            if (world.Lights[i].Type == LightType.Directional) return world.Lights[i];
        return null;
    }
}
