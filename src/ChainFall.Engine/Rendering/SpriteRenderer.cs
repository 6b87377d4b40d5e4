using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>Whether a sprite shows only inside or only outside the sprite masks, or ignores them.</summary>
public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>
/// Draws a <see cref="Sprite"/> in its object's x-y plane, tinted by <see cref="Color"/> times the
/// material's "_Color". Sprites draw after opaque objects, in <see cref="Renderer.SortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteMaskInteraction MaskInteraction { get; set; }

    public SpriteRenderer() => CastShadows = false;

    /// <summary>The sprite's rectangle in local space, pivot at the origin.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (Sprite is null) return default;
            var size = Sprite.Size;
            var centre = new Vector2((0.5f - Sprite.Pivot.X) * size.X, (0.5f - Sprite.Pivot.Y) * size.Y);
            return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
        }
    }

    public override Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);
}
