using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// The meshes and materials the stage templates share. Every domino shares one body material and one
/// mesh, so they are drawn together; colours come from each domino's property block.
/// </summary>
public sealed class StageLook
{
    public static readonly Vector3 DominoSize = new(0.5f, 1f, 0.18f);

    public Mesh DominoBody { get; } = Primitives.BevelledBox(DominoSize, 0.045f);
    public Mesh DominoLine { get; } = Primitives.Box(new Vector3(0.36f, 0.022f, DominoSize.Z + 0.012f));
    public Mesh CrystalBody { get; } = CrystalMesh.Build(0.32f, 0.44f, 0.34f, 6);
    /// <summary>The gem's glow from within, at the low and the high of its shine.</summary>
    public static readonly Color CrystalEmissionLow = new(0.05f, 0.3f, 0.45f);
    public static readonly Color CrystalEmissionHigh = new(0.25f, 0.7f, 0.9f);
    public Mesh Disc { get; } = Primitives.Cylinder(0.5f, 0.01f, 24);
    public Mesh Sphere { get; } = Primitives.Sphere(0.5f, 16, 24);
    public Mesh Cylinder { get; } = Primitives.Cylinder(0.5f, 1f, 24);
    public Mesh Quad { get; } = Primitives.Quad(1f, 1f);

    public Material DominoGloss { get; } = Lit("DominoGloss", Color.White, 0.88f);
    public Material DominoInk { get; } = Lit("DominoInk", new Color(0.12f, 0.12f, 0.15f), 0.6f);
    public Material CrystalFacets { get; } = Glowing("CrystalFacets", new Color(0.35f, 0.85f, 1f), new Color(0.05f, 0.35f, 0.5f), 0.95f);
    /// <summary>A soft round spot that glows are drawn with (on a quad turned to the camera).</summary>
    public Texture2D GlowDot { get; } = Texture2D.SoftDot(64, 0f);
    public Material CrystalGlow { get; }
    public Material Shadow { get; } = Transparent("SoftShadow", new Color(0f, 0f, 0.05f, 0.28f));
    public Material Sparkle { get; } = Additive("Sparkle", new Color(1f, 1f, 1f, 1f));
    public Material Smoke { get; } = Transparent("Smoke", new Color(0.35f, 0.33f, 0.32f, 0.6f));

    private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

    public StageLook()
    {
        CrystalGlow = Glow("CrystalGlow", new Color(0.35f, 0.85f, 1f, 0.75f));
    }

    /// <summary>An additive material drawing <see cref="GlowDot"/> in <paramref name="color"/>.</summary>
    public Material Glow(string name, Color color)
    {
        var m = Additive(name, color);
        m.MainTexture = GlowDot;
        return m;
    }

    /// <summary>A soft glow of <paramref name="size"/> at <paramref name="localPosition"/>, turned to the camera every frame.</summary>
    public MeshRenderer GlowPart(GameObject parent, string name, Material material, Vector3 localPosition, float size)
    {
        var renderer = Part(parent, name, Quad, material, localPosition, new Vector3(size), castShadows: false);
        renderer.ReceiveShadows = false;
        renderer.GameObject.AddComponent<CameraFacing>();
        return renderer;
    }

    /// <summary>A lit material shared under its name.</summary>
    public Material Shared(string name, Color color, float gloss, Color? emission = null)
    {
        if (_byName.TryGetValue(name, out var m)) return m;
        m = emission is { } e ? Glowing(name, color, e, gloss) : Lit(name, color, gloss);
        _byName.Add(name, m);
        return m;
    }

    private readonly Dictionary<(Vector3 size, float radius, Vector3 offset), Mesh> _boxes = new();

    /// <summary>
    /// A rounded box, moved by <paramref name="offset"/>, shared by every part of that size: the tables and walls
    /// built for each stage of each level add no meshes of their own (the renderer keeps what it has uploaded).
    /// Shared meshes are not to be changed.
    /// </summary>
    public Mesh RoundedBox(Vector3 size, float radius, Vector3 offset = default)
    {
        var key = (size, radius, offset);
        if (_boxes.TryGetValue(key, out var mesh)) return mesh;
        mesh = Primitives.RoundedBox(size, radius, 3);
        if (offset != default) Shifted(mesh, offset);
        _boxes.Add(key, mesh);
        return mesh;
    }

    /// <summary>The mesh with every vertex moved by <paramref name="offset"/>, its shadow stand-in too.</summary>
    public static Mesh Shifted(Mesh mesh, Vector3 offset)
    {
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] += offset;
        mesh.Vertices = vertices;
        mesh.RecalculateBounds();
        // A stand-in left where it was would stick out of the moved mesh and shade it all over.
        if (mesh.ShadowMesh is { } shadow && !ReferenceEquals(shadow, mesh)) Shifted(shadow, offset);
        return mesh;
    }

    public static Material Lit(string name, Color color, float gloss)
    {
        var m = new Material(Shader.Lit, name) { Color = color, Glossiness = gloss };
        return m;
    }

    public static Material Glowing(string name, Color color, Color emission, float gloss)
    {
        var m = Lit(name, color, gloss);
        m.SetColor(ShaderProperties.Emission, emission);
        return m;
    }

    public static Material Additive(string name, Color color) => new(Shader.Additive, name) { Color = color };

    public static Material Transparent(string name, Color color) =>
        new(Shader.Unlit, name) { Color = color, Blend = BlendMode.Transparent };

    /// <summary>A child object carrying a renderer of <paramref name="mesh"/> in <paramref name="material"/>.</summary>
    public static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition,
        Vector3? localScale = null, Quaternion? localRotation = null, bool castShadows = true)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        if (localScale is { } s) go.Transform.LocalScale = s;
        if (localRotation is { } r) go.Transform.LocalRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = castShadows;
        return renderer;
    }
}
