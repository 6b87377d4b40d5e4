using System.Numerics;

namespace ChainFall.Game.Ball;

/// <summary>
/// How hard a drag shoots. The drag is measured on screen in pixels of the 540 × 960 reference canvas,
/// whatever the window's size, so a mouse gives the same dose in any window: a drag of
/// <see cref="ShortestPixels"/> is the weakest shot (<c>IndicatorMinimum</c>) and one of
/// <see cref="FullPixels"/>, a fifth of the view's height, the strongest (<c>IndicatorMaximum</c>), with
/// a straight line between. Shorter drags give less than the minimum, which cancels the shot.
/// </summary>
public static class AimStrength
{
    public const float ReferenceHeight = 960f;
    public const float ShortestPixels = 20f;
    public const float FullPixels = ReferenceHeight / 5f;

    /// <summary>The length of a screen drag of <paramref name="pull"/> pixels in reference pixels, on a screen <paramref name="screenHeight"/> tall.</summary>
    public static float ReferencePixels(Vector2 pull, int screenHeight) => pull.Length() * ReferenceHeight / Math.Max(screenHeight, 1);

    /// <summary>The shot's strength, a world distance, for a drag of <paramref name="referencePixels"/>.</summary>
    public static float Of(float referencePixels, float minimum, float maximum)
    {
        if (referencePixels < ShortestPixels) return minimum * referencePixels / ShortestPixels;
        float share = MathF.Min((referencePixels - ShortestPixels) / (FullPixels - ShortestPixels), 1f);
        return minimum + (maximum - minimum) * share;
    }

    /// <summary>The drag in reference pixels that shoots with <paramref name="strength"/>: the inverse of <see cref="Of"/> up to the strongest shot.</summary>
    public static float PixelsFor(float strength, float minimum, float maximum)
    {
        if (strength < minimum) return minimum > 0f ? ShortestPixels * strength / minimum : ShortestPixels;
        if (maximum <= minimum) return ShortestPixels;
        return ShortestPixels + (FullPixels - ShortestPixels) * MathF.Min((strength - minimum) / (maximum - minimum), 1f);
    }
}
