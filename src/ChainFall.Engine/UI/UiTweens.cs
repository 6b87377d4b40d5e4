using System.Numerics;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.UI;

/// <summary>
/// Tweens of UI values: fades of groups and graphics, colours, fills and positions. Each tween's
/// target is the component it animates, so <c>KillTweens</c> on it (or <see cref="Tweens.Kill"/>) stops it.
/// </summary>
public static class UiTweens
{
    /// <summary>Fades the group's opacity to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(RuntimeOf(group), group, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, duration);

    /// <summary>Fades the graphic's colour alpha to <paramref name="alpha"/>, keeping its red, green and blue.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(RuntimeOf(graphic), graphic, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, duration);

    /// <summary>Blends the graphic's colour to <paramref name="color"/>.</summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        Tweens.To(RuntimeOf(graphic), graphic, static g => g.Color, static (g, c) => g.Color = c, color, duration);

    /// <summary>Changes the image's fill amount to <paramref name="amount"/>.</summary>
    public static Tween FillTo(this Image image, float amount, float duration) =>
        Tweens.To(RuntimeOf(image), image, static i => i.FillAmount, static (i, f) => i.FillAmount = f, amount, duration);

    /// <summary>Moves the element's pivot to a screen position (pixels, y up).</summary>
    public static Tween MoveTo(this RectTransform rect, Vector2 screenPosition, float duration) =>
        Tweens.To(RuntimeOf(rect), rect, static r => r.Position, static (r, p) => r.Position = p, screenPosition, duration);

    /// <summary>Moves the element's anchored position to <paramref name="anchoredPosition"/> (canvas units).</summary>
    public static Tween AnchorPosTo(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        Tweens.To(RuntimeOf(rect), rect, static r => r.AnchoredPosition, static (r, p) => r.AnchoredPosition = p, anchoredPosition, duration);

    /// <summary>Ends every tween on this component, completing each first when asked. Returns how many were ended.</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        Tweens.Kill(RuntimeOf(component), component, complete);

    private static GameRuntime RuntimeOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Runtime;
    }
}
