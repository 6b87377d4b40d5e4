using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>Kinds of light. The renderer lights surfaces with the directional sun and ambient light.</summary>
public enum LightType { Directional, Point }

/// <summary>How a light casts shadows.</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. A directional light shines along its object's forward axis (−z); the sun (see
/// <see cref="RenderSettings.Sun"/>) casts shadows from a shadow map when <see cref="Shadows"/> is on.
/// </summary>
public sealed class Light : RenderComponent
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;
    /// <summary>How dark shadows are, 0 (none) to 1 (no sunlight at all in shadow).</summary>
    public float ShadowStrength { get; set; } = 0.75f;
    /// <summary>Range of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Lights.Remove(this);
}
