using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Something drawn: a material shared with other renderers, this renderer's own overrides of named
/// properties, and whether it casts and receives shadows. Switching the component off
/// (<see cref="Component.Enabled"/>) hides it.
/// </summary>
public abstract class Renderer : RenderComponent
{
    private readonly PropertySet _overrides = new();
    private Material? _sharedMaterial;
    private bool _ownsMaterial;

    /// <summary>The material this renderer shares with others; changing it changes all of them.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own copy of its material, made on first use; changes affect only this renderer.</summary>
    public Material? Material
    {
        get
        {
            if (_sharedMaterial is null) return null;
            if (!_ownsMaterial) { _sharedMaterial = new Material(_sharedMaterial); _ownsMaterial = true; }
            return _sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Draw order among transparent renderers and sprites: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Counts changes of the overrides.</summary>
    public int OverrideVersion { get; private set; }

    public bool HasPropertyBlock => !_overrides.IsEmpty;

    /// <summary>Copies this renderer's overrides into <paramref name="block"/> (replacing what it held).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.Properties.CopyFrom(_overrides);

    /// <summary>Makes a copy of <paramref name="block"/> this renderer's overrides; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) _overrides.Clear();
        else _overrides.CopyFrom(block.Properties);
        OverrideVersion++;
    }

    /// <summary>The colour this renderer shows for a property: its override, else the material's, else <paramref name="fallback"/>.</summary>
    public Color ResolveColor(int id, Color fallback)
    {
        if (_overrides.TryGetColor(id, out var c)) return c;
        if (_sharedMaterial is not null && _sharedMaterial.TryGetColor(id, out c)) return c;
        return fallback;
    }

    public float ResolveFloat(int id, float fallback)
    {
        if (_overrides.TryGetFloat(id, out var f)) return f;
        if (_sharedMaterial is not null && _sharedMaterial.HasProperty(id)) return _sharedMaterial.GetFloat(id);
        return fallback;
    }

    public Texture2D? ResolveTexture(int id)
    {
        if (_overrides.TryGetTexture(id, out var t)) return t;
        return _sharedMaterial?.GetTexture(id);
    }

    /// <summary>The window's renderer keeps here what it last sent the graphics card for this renderer.</summary>
    internal Gpu.PackedInstance Packed;

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Renderers.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Renderers.Remove(this);
}
