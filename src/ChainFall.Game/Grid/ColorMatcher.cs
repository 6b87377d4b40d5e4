using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid;

/// <summary>Maps domino colours onto the game's palette when a stage is filled; the file keeps its own values.</summary>
public sealed class ColorMatcher
{
    public static readonly Color PaletteRed = new(0.7f, 0f, 0f, 1f);

    /// <summary>
    /// Nearly pure reds become the palette's darker red. Green and blue are compared as floats with the
    /// float 0.1; red is widened to double and compared with the double 0.8, so the float 0.8 (slightly
    /// above the double) already counts.
    /// </summary>
    public Color MatchWithPaletter(Color color)
    {
        if (color.B < 0.1f && color.G < 0.1f && (double)color.R > 0.8d) return PaletteRed;
        return color;
    }
}
