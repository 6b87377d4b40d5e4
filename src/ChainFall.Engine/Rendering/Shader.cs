using System.Collections.Concurrent;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// A built-in shader, named like "Lit" or "Sky". Materials carry named properties; shaders read those
/// they know ("_Color", "_Emission", "_MainTex", "_Glossiness", "_SecondTex", "_Fade"…). Property names
/// become ids once, with <see cref="PropertyToID"/>, so per-frame code compares integers.
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int _nextId;

    private Shader(string name, ShaderKind kind) { Name = name; Kind = kind; }

    public string Name { get; }
    internal ShaderKind Kind { get; }

    /// <summary>Lit by the sun and ambient light, with shadows and a glossy highlight.</summary>
    public static readonly Shader Lit = new("Lit", ShaderKind.Lit);
    /// <summary>Colour (and texture) as it is, no lighting.</summary>
    public static readonly Shader Unlit = new("Unlit", ShaderKind.Unlit);
    /// <summary>A sky behind everything: "_MainTex" and "_SecondTex" blended by "_Fade" (0 shows the first).</summary>
    public static readonly Shader Sky = new("Sky", ShaderKind.Sky);
    /// <summary>Sprites, lines, trails and particles: texture × colour with alpha blending.</summary>
    public static readonly Shader Sprite = new("Sprite", ShaderKind.Sprite);
    /// <summary>Like <see cref="Sprite"/> but adding light (glows, sparks).</summary>
    public static readonly Shader Additive = new("Additive", ShaderKind.Additive);

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string name) => name switch
    {
        "Lit" => Lit, "Unlit" => Unlit, "Sky" => Sky, "Sprite" => Sprite, "Additive" => Additive, _ => null,
    };

    /// <summary>The id of a property name; the same name gives the same id for the life of the process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextId));
    }

    public override string ToString() => $"Shader({Name})";
}

internal enum ShaderKind { Lit, Unlit, Sky, Sprite, Additive }

/// <summary>Property ids the built-in shaders read.</summary>
public static class ShaderProperties
{
    public static readonly int Color = Shader.PropertyToID("_Color");
    public static readonly int Emission = Shader.PropertyToID("_Emission");
    public static readonly int MainTex = Shader.PropertyToID("_MainTex");
    public static readonly int SecondTex = Shader.PropertyToID("_SecondTex");
    public static readonly int Fade = Shader.PropertyToID("_Fade");
    public static readonly int Glossiness = Shader.PropertyToID("_Glossiness");
}
