using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.UI;

/// <summary>
/// Something drawn on a canvas: an image or a text. It has a colour, a tint that controls such as
/// buttons set for their hover and pressed looks, and can be the target of pointer raycasts.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The element's colour; its alpha is multiplied by the fade groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A colour multiplied onto <see cref="Color"/> when drawn (controls use it for feedback).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle (added with the graphic when missing).</summary>
    public RectTransform Rect => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour as drawn: colour × tint, with the fade groups' opacity.</summary>
    public Color DrawnColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * CanvasGroup.EffectiveAlpha(GameObject));
        }
    }

    /// <summary>The colour's opacity (a convenience for fades).</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f)); }

    protected internal override void Awake() => _ = Rect;

    /// <summary>True when the screen point lies on what the element would catch.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screenPoint, UiRect screenRect) => screenRect.Contains(screenPoint);
}
