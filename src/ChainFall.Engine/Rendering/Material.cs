using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>How a material's colour meets what is behind it.</summary>
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>
/// A shader and its named properties. Many renderers share one material; a renderer changes what it
/// shows without touching the material through its property block (see <see cref="Renderer.SetPropertyBlock"/>).
/// Opaque lit renderers that share a material and a mesh are drawn together, so draw calls grow with
/// materials rather than with objects.
/// </summary>
public sealed class Material
{
    private readonly PropertySet _properties = new();

    public Material(Shader shader, string name = "Material")
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name;
        Blend = shader.Kind switch
        {
            ShaderKind.Sprite => BlendMode.Transparent,
            ShaderKind.Additive => BlendMode.Additive,
            _ => BlendMode.Opaque,
        };
        Color = Color.White;
        if (shader.Kind == ShaderKind.Lit) { SetColor(ShaderProperties.Emission, Color.Black); Glossiness = 0.5f; }
    }

    /// <summary>A copy of <paramref name="source"/> with its own properties.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        _properties.CopyFrom(source._properties);
    }

    public string Name { get; set; }
    public Shader Shader { get; }
    public BlendMode Blend { get; set; }
    /// <summary>Draws both faces of each triangle (planes seen from below, sprites).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Counts changes, so the renderer knows when cached values are stale.</summary>
    public int Version { get; private set; }

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => GetColor(ShaderProperties.Color);
        set => SetColor(ShaderProperties.Color, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(ShaderProperties.MainTex);
        set => SetTexture(ShaderProperties.MainTex, value);
    }

    /// <summary>"_Glossiness": 0 is matte, 1 a sharp mirror-like highlight.</summary>
    public float Glossiness
    {
        get => GetFloat(ShaderProperties.Glossiness);
        set => SetFloat(ShaderProperties.Glossiness, value);
    }

    public bool HasProperty(string name) => _properties.Has(Shader.PropertyToID(name));
    public bool HasProperty(int id) => _properties.Has(id);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) { _properties.SetColor(id, value); Version++; }
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    /// <summary>The colour property, or clear (0, 0, 0, 0) when the material has none.</summary>
    public Color GetColor(int id) => _properties.TryGetColor(id, out var c) ? c : Color.Clear;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) { _properties.SetFloat(id, value); Version++; }
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => _properties.TryGetFloat(id, out var f) ? f : 0f;

    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture2D? value) { _properties.SetTexture(id, value); Version++; }
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => _properties.TryGetTexture(id, out var t) ? t : null;

    internal bool TryGetColor(int id, out Color value) => _properties.TryGetColor(id, out value);

    public override string ToString() => $"Material({Name}, {Shader.Name})";
}
