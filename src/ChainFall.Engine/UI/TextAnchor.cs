namespace ChainFall.Engine.UI;

/// <summary>Where content sits inside a rectangle: text in its box, children in a layout group.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Fractions of a <see cref="TextAnchor"/>: x from the left (0, 0.5, 1), y from the top (0, 0.5, 1).</summary>
public static class TextAnchorExtensions
{
    public static float HorizontalFraction(this TextAnchor a) => ((int)a % 3) * 0.5f;
    public static float VerticalFractionFromTop(this TextAnchor a) => ((int)a / 3) * 0.5f;
}
