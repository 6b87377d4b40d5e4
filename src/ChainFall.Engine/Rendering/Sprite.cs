using System.Numerics;

namespace ChainFall.Engine.Rendering;

/// <summary>A picture (or part of one) drawn flat; <see cref="PixelsPerUnit"/> gives its size in world units.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Texture2D Texture { get; }
    public float PixelsPerUnit { get; }
    /// <summary>The point the sprite is placed by, 0..1 from its bottom-left.</summary>
    public Vector2 Pivot { get; }
    public string Name => Texture.Name;

    /// <summary>Size in world units (width, height).</summary>
    public Vector2 Size => new(Texture.Width / PixelsPerUnit, Texture.Height / PixelsPerUnit);
}
