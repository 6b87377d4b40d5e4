using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// A sprite-shaped window: sprite renderers with <see cref="SpriteMaskInteraction.VisibleInsideMask"/>
/// show only where a mask's sprite is opaque (alpha above <see cref="AlphaCutoff"/>), those with
/// <see cref="SpriteMaskInteraction.VisibleOutsideMask"/> only where it is not. The mask itself is invisible.
/// </summary>
public sealed class SpriteMask : RenderComponent
{
    public Sprite? Sprite { get; set; }
    public float AlphaCutoff { get; set; } = 0.2f;

    /// <summary>The mask's rectangle in world space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, default);
            var size = Sprite.Size;
            var centre = new System.Numerics.Vector3((0.5f - Sprite.Pivot.X) * size.X, (0.5f - Sprite.Pivot.Y) * size.Y, 0f);
            return new Bounds(centre, new System.Numerics.Vector3(size, 0f)).Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Masks.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Masks.Remove(this);
}
