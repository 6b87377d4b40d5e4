/*
 * Tests how renderers settle their colours and numbers, and when they are listed for drawing, on a
 * headless host without a window. A value is looked for in the renderer's property block, then in
 * its material, and last in the fallback the caller passes. The tests tell these sources apart by
 * giving each a different value.
 */
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void ABlockChangesOneRendererAndLeavesTheSharedMaterialAndItsOtherOverridesAlone()
    {
        _ = new HeadlessHost();
        var shared = new Material(Shader.Lit) { Color = Color.White };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        var block = new MaterialPropertyBlock();

        // The renderer has no overrides yet, so this read leaves the block empty and the first
        // write stores the emission alone.
        a.GetPropertyBlock(block);
        block.SetColor("_Emission", Color.Yellow);
        a.SetPropertyBlock(block);
        // Read-modify-write keeps the earlier override.
        a.GetPropertyBlock(block);
        block.SetColor(ShaderProperties.Color, Color.Red);
        a.SetPropertyBlock(block);
        block.SetColor(ShaderProperties.Color, Color.Blue); // the renderer holds a copy

        Assert.Equal(Color.Red, a.ResolveColor(ShaderProperties.Color, Color.Clear));
        Assert.Equal(Color.Yellow, a.ResolveColor(ShaderProperties.Emission, Color.Clear));
        // The second renderer has no block, so it takes white from the material both share; red
        // here would mean the override had leaked.
        Assert.Equal(Color.White, b.ResolveColor(ShaderProperties.Color, Color.Clear));
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, a.SharedMaterial);

        // Null removes the whole block, so the colour falls back to the shared material's white.
        a.SetPropertyBlock(null);
        Assert.Equal(Color.White, a.ResolveColor(ShaderProperties.Color, Color.Clear));
        Assert.False(a.HasPropertyBlock);
    }

    /// <summary>
    /// Reading a block must replace what it held, not merge with it. The block starts with nine
    /// tints and a fade, then is read from a renderer that overrides only _Tint3, so the rest must
    /// be gone.
    /// </summary>
    [Fact]
    public void ABlockReadFromARendererHoldsExactlyItsOverridesWhateverTheBlockHeldBefore()
    {
        _ = new HeadlessHost();
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        // More properties than a set first makes room for, of every kind.
        for (int i = 0; i < 9; i++) block.SetColor($"_Tint{i}", new Color(i / 10f, 0f, 0f));
        block.SetFloat("_Fade", 0.25f);
        renderer.SetPropertyBlock(block);
        // The ninth tint, i = 8, is 8 / 10 = 0.8 red; it shows that the last colour added survived
        // the growth.
        Assert.Equal(new Color(0.8f, 0f, 0f), renderer.ResolveColor(Shader.PropertyToID("_Tint8"), Color.Clear));
        Assert.Equal(0.25f, renderer.ResolveFloat(Shader.PropertyToID("_Fade"), 1f));

        var other = new GameObject("o").AddComponent<MeshRenderer>();
        var one = new MaterialPropertyBlock();
        one.SetColor("_Tint3", Color.Blue);
        other.SetPropertyBlock(one);
        other.GetPropertyBlock(block);
        Assert.Equal(Color.Blue, block.GetColor(Shader.PropertyToID("_Tint3")));
        Assert.Equal(Color.Clear, block.GetColor(Shader.PropertyToID("_Tint8")));
        renderer.SetPropertyBlock(block);
        // Setting the emptied block drops the old 0.25 fade too, so the fallback of 1 comes back.
        Assert.Equal(1f, renderer.ResolveFloat(Shader.PropertyToID("_Fade"), 1f));
        Assert.Equal(Color.Clear, renderer.ResolveColor(Shader.PropertyToID("_Tint0"), Color.Clear));
    }

    [Fact]
    public void MaterialGivesARendererItsOwnCopyOnce()
    {
        _ = new HeadlessHost();
        var shared = new Material(Shader.Sprite) { Color = Color.White };
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.SharedMaterial = shared;
        // The first read of Material makes the renderer's own copy and later reads return that
        // same copy, so fading it leaves the shared material's alpha at 1.
        var own = r.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        own.Color = Color.White.WithAlpha(0f);
        Assert.Equal(1f, shared.Color.A);
    }

    [Fact]
    public void PropertyIdsAreStablePerName()
    {
        // Names are told apart by case, so _Color and _color get different ids.
        Assert.Equal(Shader.PropertyToID("_Color"), ShaderProperties.Color);
        Assert.NotEqual(Shader.PropertyToID("_Color"), Shader.PropertyToID("_color"));
    }

    [Fact]
    public void RenderersListThemselvesOnlyWhileEnabled()
    {
        var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var go = new GameObject("d");
        var r = go.AddComponent<MeshRenderer>();
        Assert.Equal(1, world.Renderers.Count);
        r.Enabled = false;
        Assert.Equal(0, world.Renderers.Count);
        r.Enabled = true;
        // The renderer itself stays enabled here; its inactive game object alone takes it off the
        // list.
        go.SetActive(false);
        Assert.Equal(0, world.Renderers.Count);
        go.SetActive(true);
        GameObject.DestroyImmediate(go);
        Assert.Equal(0, world.Renderers.Count);
    }
}
