namespace ChainFall.Engine.Core;

/// <summary>
/// Named layers: 32 numbers an object can be on, which queries select with a bit mask. The engine names
/// its own few (Default, TransparentFX, Ignore Raycast, Water, UI); a game names the rest with
/// <see cref="Register"/> once at start-up, as a project's layer settings would. Safe to use from any thread.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    /// <summary>How many layers there are: numbers 0 to 31.</summary>
    public const int Count = 32;

    private static readonly object Gate = new();
    // Replaced whole on every registration, so readers never lock and never see half an update.
    private static string?[] _names = BuiltInNames();

    private static string?[] BuiltInNames()
    {
        var n = new string?[Count];
        n[Default] = "Default"; n[TransparentFX] = "TransparentFX"; n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water"; n[UI] = "UI";
        return n;
    }

    /// <summary>
    /// Names layer <paramref name="layer"/> and returns its number. Registering the same name under the
    /// same number again changes nothing; a number that already has another name, or a name already
    /// given to another number, is refused.
    /// </summary>
    /// <exception cref="ArgumentException">The number is outside 0 to 31, the name is empty, or it clashes as above.</exception>
    public static int Register(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"a layer is numbered 0 to {Count - 1}");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (Gate)
        {
            var names = _names;
            if (names[layer] == name) return layer;
            if (names[layer] is { } taken)
                throw new ArgumentException($"layer {layer} is already named \"{taken}\"; it cannot also be \"{name}\"", nameof(layer));
            int other = Array.IndexOf(names, name);
            if (other >= 0) throw new ArgumentException($"the layer name \"{name}\" is already given to layer {other}", nameof(name));
            var copy = (string?[])names.Clone();
            copy[layer] = name;
            _names = copy;
        }
        return layer;
    }

    /// <summary>The number of a named layer, or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    /// <summary>The name of a layer number, or an empty string.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>True when <paramref name="layer"/> is one of the layers in <paramref name="mask"/>.</summary>
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
