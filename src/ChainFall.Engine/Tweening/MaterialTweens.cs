using ChainFall.Engine.Rendering;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tweening;

/// <summary>
/// Tweens of a material's colours and numbers. The renderer forms animate the renderer's own copy of
/// its material (made on first use, as <see cref="Renderer.Material"/>): the material is their target,
/// they stop when the renderer's object is destroyed, and <see cref="Tweens.KillAll(GameObject, bool)"/>
/// on that object ends them. The material forms animate any material, shared ones included, until
/// they end or are killed by the material.
/// </summary>
public static class MaterialTweens
{
    /// <summary>The renderer's own "_Color" to <paramref name="color"/>.</summary>
    public static Tween ColorTo(this Renderer renderer, Color color, float duration) =>
        renderer.ColorTo(ShaderProperties.Color, color, duration);

    /// <summary>A colour property of the renderer's own material, by id (<see cref="Shader.PropertyToID"/>).</summary>
    public static Tween ColorTo(this Renderer renderer, int propertyId, Color color, float duration) =>
        Owned(renderer, Make<MaterialColorTween, Color>(renderer.Runtime, OwnMaterial(renderer), propertyId, color, duration));

    /// <summary>The alpha of the renderer's own "_Color", keeping red, green and blue as they are.</summary>
    public static Tween FadeTo(this Renderer renderer, float alpha, float duration) =>
        Owned(renderer, Make<MaterialAlphaTween, float>(renderer.Runtime, OwnMaterial(renderer), ShaderProperties.Color, alpha, duration));

    /// <summary>A number property of the renderer's own material, by id.</summary>
    public static Tween FloatTo(this Renderer renderer, int propertyId, float value, float duration) =>
        Owned(renderer, Make<MaterialFloatTween, float>(renderer.Runtime, OwnMaterial(renderer), propertyId, value, duration));

    /// <summary>"_Color" of <paramref name="material"/>.</summary>
    public static Tween ColorTo(this Material material, GameRuntime runtime, Color color, float duration) =>
        new(Make<MaterialColorTween, Color>(runtime, material, ShaderProperties.Color, color, duration));

    /// <summary>The alpha of <paramref name="material"/>'s "_Color".</summary>
    public static Tween FadeTo(this Material material, GameRuntime runtime, float alpha, float duration) =>
        new(Make<MaterialAlphaTween, float>(runtime, material, ShaderProperties.Color, alpha, duration));

    /// <summary>A number property of <paramref name="material"/>, by id.</summary>
    public static Tween FloatTo(this Material material, GameRuntime runtime, int propertyId, float value, float duration) =>
        new(Make<MaterialFloatTween, float>(runtime, material, propertyId, value, duration));

    private static Material OwnMaterial(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.Material ?? throw new InvalidOperationException($"{renderer} has no material to animate");
    }

    private static Tween Owned(Renderer renderer, TweenState state)
    {
        state.Holder = renderer;
        return new Tween(state);
    }

    private static T Make<T, TValue>(GameRuntime runtime, Material material, int propertyId, TValue end, float duration)
        where T : MaterialTween<TValue>, new() where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(material);
        var state = TweenRunner.Of(runtime).Rent<T>(Tweens.CheckDuration(duration));
        state.Target = material;
        state.Material = material;
        state.PropertyId = propertyId;
        state.To = end;
        return state;
    }
}

/// <summary>One property of a material, found by id.</summary>
internal abstract class MaterialTween<TValue> : ValueTween<TValue> where TValue : struct
{
    internal Material Material = null!;
    internal int PropertyId;

    internal override void Clear()
    {
        base.Clear();
        Material = null!;
    }
}

internal sealed class MaterialColorTween : MaterialTween<Color>
{
    protected override Color Read() => Material.GetColor(PropertyId);
    protected override void Write(Color value) => Material.SetColor(PropertyId, value);
}

internal sealed class MaterialAlphaTween : MaterialTween<float>
{
    protected override float Read() => Material.GetColor(PropertyId).A;
    protected override void Write(float value) => Material.SetColor(PropertyId, Material.GetColor(PropertyId).WithAlpha(value));
}

internal sealed class MaterialFloatTween : MaterialTween<float>
{
    protected override float Read() => Material.GetFloat(PropertyId);
    protected override void Write(float value) => Material.SetFloat(PropertyId, value);
}
