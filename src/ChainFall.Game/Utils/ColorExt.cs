using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Utils;

public static class ColorExt
{
    /// <summary>
    /// Whether red, green and blue agree once each is truncated to a whole number; alpha is ignored.
    /// For channels in 0..1 this only tells whether a channel is exactly 1.
    /// </summary>
    public static bool Compare(this Color first, Color other) =>
        (int)first.R == (int)other.R && (int)first.G == (int)other.G && (int)first.B == (int)other.B;
}
