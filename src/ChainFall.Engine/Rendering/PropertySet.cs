using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>Named colours, floats and textures by property id; shared by materials and property blocks.</summary>
internal sealed class PropertySet
{
    private Dictionary<int, Color>? _colors;
    private Dictionary<int, float>? _floats;
    private Dictionary<int, Texture2D?>? _textures;

    public bool IsEmpty => (_colors?.Count ?? 0) == 0 && (_floats?.Count ?? 0) == 0 && (_textures?.Count ?? 0) == 0;

    public void SetColor(int id, Color value) => (_colors ??= new())[id] = value;
    public void SetFloat(int id, float value) => (_floats ??= new())[id] = value;
    public void SetTexture(int id, Texture2D? value) => (_textures ??= new())[id] = value;

    public bool TryGetColor(int id, out Color value)
    {
        if (_colors is not null && _colors.TryGetValue(id, out value)) return true;
        value = default;
        return false;
    }

    public bool TryGetFloat(int id, out float value)
    {
        if (_floats is not null && _floats.TryGetValue(id, out value)) return true;
        value = 0f;
        return false;
    }

    public bool TryGetTexture(int id, out Texture2D? value)
    {
        if (_textures is not null && _textures.TryGetValue(id, out value)) return true;
        value = null;
        return false;
    }

    public bool Has(int id) => (_colors?.ContainsKey(id) ?? false) || (_floats?.ContainsKey(id) ?? false) || (_textures?.ContainsKey(id) ?? false);

    public void Clear()
    {
        _colors?.Clear();
        _floats?.Clear();
        _textures?.Clear();
    }

    /// <summary>Replaces the contents with a copy of <paramref name="other"/>'s.</summary>
    public void CopyFrom(PropertySet other)
    {
        if (ReferenceEquals(this, other)) return;
        Clear();
        if (other._colors is not null) foreach (var kv in other._colors) SetColor(kv.Key, kv.Value);
        if (other._floats is not null) foreach (var kv in other._floats) SetFloat(kv.Key, kv.Value);
        if (other._textures is not null) foreach (var kv in other._textures) SetTexture(kv.Key, kv.Value);
    }
}
