using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>Named colours, floats and textures by property id; shared by materials and property blocks.</summary>
/// <remarks>
/// A set holds a handful of properties, and a falling domino copies its renderer's set twice a frame while it
/// flashes: short arrays searched in order make those copies a few array copies, where dictionaries rebuilt
/// their buckets every time.
/// </remarks>
internal sealed class PropertySet
{
    private PropertyList<Color> _colors;
    private PropertyList<float> _floats;
    private PropertyList<Texture2D?> _textures;

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0 && _textures.Count == 0;

    public void SetColor(int id, Color value) => _colors.Set(id, value);
    public void SetFloat(int id, float value) => _floats.Set(id, value);
    public void SetTexture(int id, Texture2D? value) => _textures.Set(id, value);

    public bool TryGetColor(int id, out Color value) => _colors.TryGet(id, out value);
    public bool TryGetFloat(int id, out float value) => _floats.TryGet(id, out value);
    public bool TryGetTexture(int id, out Texture2D? value) => _textures.TryGet(id, out value);

    public bool Has(int id) => _colors.Contains(id) || _floats.Contains(id) || _textures.Contains(id);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _textures.Clear();
    }

    /// <summary>Replaces the contents with a copy of <paramref name="other"/>'s.</summary>
    public void CopyFrom(PropertySet other)
    {
        if (ReferenceEquals(this, other)) return;
        _colors.CopyFrom(other._colors);
        _floats.CopyFrom(other._floats);
        _textures.CopyFrom(other._textures);
    }

    /// <summary>Values by id in the order they were first set; the arrays grow and are kept.</summary>
    private struct PropertyList<T>
    {
        private int[]? _ids;
        private T[]? _values;

        public int Count { get; private set; }

        private readonly int IndexOf(int id)
        {
            for (int i = 0; i < Count; i++) if (_ids![i] == id) return i;
            return -1;
        }

        public readonly bool Contains(int id) => IndexOf(id) >= 0;

        public readonly bool TryGet(int id, out T value)
        {
            int at = IndexOf(id);
            value = at >= 0 ? _values![at] : default!;
            return at >= 0;
        }

        public void Set(int id, T value)
        {
            int at = IndexOf(id);
            if (at < 0)
            {
                Room(Count + 1);
                at = Count++;
                _ids![at] = id;
            }
            _values![at] = value;
        }

        public void Clear()
        {
            // Textures are references: a cleared slot must not keep one alive.
            if (_values is not null) Array.Clear(_values, 0, Count);
            Count = 0;
        }

        public void CopyFrom(in PropertyList<T> other)
        {
            Clear();
            if (other.Count == 0) return;
            Room(other.Count);
            Array.Copy(other._ids!, _ids!, other.Count);
            Array.Copy(other._values!, _values!, other.Count);
            Count = other.Count;
        }

        private void Room(int count)
        {
            if (_ids is not null && _ids.Length >= count) return;
            int size = Math.Max(4, count * 2);
            Array.Resize(ref _ids, size);
            Array.Resize(ref _values, size);
        }
    }
}
