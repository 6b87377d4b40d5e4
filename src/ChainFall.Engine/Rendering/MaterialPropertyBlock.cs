using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material properties. Read a renderer's overrides into a block with
/// <see cref="Renderer.GetPropertyBlock"/>, change values, and write it back with
/// <see cref="Renderer.SetPropertyBlock"/>; the shared material stays untouched. One block can be
/// reused for any number of renderers: getting and setting copy the values.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySet Properties = new();

    public bool IsEmpty => Properties.IsEmpty;

    public void Clear() => Properties.Clear();

    public void SetColor(string name, Color value) => Properties.SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Properties.SetColor(id, value);
    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public void SetTexture(string name, Texture2D? value) => Properties.SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture2D? value) => Properties.SetTexture(id, value);

    /// <summary>The colour in the block, or clear (0, 0, 0, 0) when it has none.</summary>
    public Color GetColor(int id) => Properties.TryGetColor(id, out var c) ? c : Color.Clear;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public float GetFloat(int id) => Properties.TryGetFloat(id, out var f) ? f : 0f;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public bool HasProperty(int id) => Properties.Has(id);
    public bool HasProperty(string name) => Properties.Has(Shader.PropertyToID(name));
}
