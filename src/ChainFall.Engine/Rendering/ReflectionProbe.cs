using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Captures what the scene's sky looks like from here, once per <see cref="RenderProbe"/>, and lends that
/// colour to the reflections of glossy surfaces while its object is active. The latest active probe wins.
/// </summary>
public sealed class ReflectionProbe : RenderComponent
{
    public float Intensity { get; set; } = 1f;

    /// <summary>How many times the probe has been captured.</summary>
    public int CaptureCount { get; private set; }

    /// <summary>The captured environment colour; null before the first capture.</summary>
    public Color? CapturedColor { get; private set; }

    /// <summary>Captures the environment now (the sky's current blend), once per call.</summary>
    public void RenderProbe()
    {
        var settings = RenderSettings.Of(Runtime);
        CapturedColor = SkyColor(settings.Skybox) ?? settings.EnvironmentColor;
        CaptureCount++;
    }

    private static Color? SkyColor(Material? sky)
    {
        if (sky is null) return null;
        var main = sky.GetTexture(ShaderProperties.MainTex);
        var second = sky.GetTexture(ShaderProperties.SecondTex);
        float fade = Math.Clamp(sky.GetFloat(ShaderProperties.Fade), 0f, 1f);
        if (main is null && second is null) return sky.Color;
        var a = (main ?? second)!.AverageColor();
        var b = (second ?? main)!.AverageColor();
        return Color.Lerp(a, b, fade);
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Probes.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Probes.Remove(this);
}
