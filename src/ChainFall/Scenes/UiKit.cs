using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;

namespace ChainFall.Scenes;

/// <summary>
/// The pieces the UI scene is built from, in the game's one look: bold headlines with a soft shadow,
/// rounded pills, one saturated primary button per panel and quieter text buttons.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#1D2340");
    public static readonly Color Paper = Color.FromHex("#FFF8EC");
    public static readonly Color HeadlineColor = Color.FromHex("#FFFFFF");
    public static readonly Color Shadow = Color.FromHex("#0B1030").WithAlpha(0.45f);
    public static readonly Color Primary = Color.FromHex("#FF8A1F");
    public static readonly Color PrimaryText = Color.FromHex("#FFFFFF");
    public static readonly Color Accent = Color.FromHex("#FFC83D");
    public static readonly Color Pill = Color.FromHex("#141A3A").WithAlpha(0.55f);
    public static readonly Color Dim = Color.FromHex("#070A1C").WithAlpha(0.55f);

    /// <summary>A new UI element under <paramref name="parent"/>, centred on it until placed.</summary>
    public static RectTransform Element(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>An element with its own fade group, filling its parent: the root of a panel.</summary>
    public static RectTransform PanelRoot(string name, Transform parent)
    {
        var rect = Element(name, parent).Stretch();
        rect.GameObject.AddComponent<CanvasGroup>();
        return rect;
    }

    public static Image Box(Transform parent, string name, Color color, float radius = 0f, bool raycast = false)
    {
        var image = Element(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Picture(Transform parent, string name, Texture2D texture, float size)
    {
        var image = Box(parent, name, Color.White);
        image.Texture = texture;
        image.Rect.SetSize(new Vector2(size, size));
        return image;
    }

    public static Image Circle(Transform parent, string name, Color color, float diameter)
    {
        var image = Box(parent, name, color);
        image.Shape = ImageShape.Ellipse;
        image.Rect.SetSize(new Vector2(diameter, diameter));
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float size, Color color, FontWeight weight = FontWeight.Bold)
    {
        var text = Element(name, parent).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Weight = weight;
        text.Wrap = false;
        return text;
    }

    /// <summary>A bold text with a soft drop shadow, so it reads over any sky.</summary>
    public static Text Headline(Transform parent, string name, string value, float size, Color? color = null)
    {
        var text = Label(parent, name, value, size, color ?? HeadlineColor);
        text.ShadowColor = Shadow;
        text.ShadowOffset = new Vector2(0f, -size * 0.06f);
        return text;
    }

    /// <summary>The one big rounded button of a panel.</summary>
    public static Button PrimaryButton(Transform parent, string name, string label, Vector2 size, Color? color = null)
    {
        var back = Box(parent, name, color ?? Primary, size.Y / 2f, raycast: true);
        back.Rect.SetSize(size);
        back.OutlineWidth = 6f;
        back.OutlineColor = Color.FromHex("#00000033");
        var button = back.GameObject.AddComponent<Button>();
        var text = Label(back.Transform, "Label", label, size.Y * 0.42f, PrimaryText);
        text.Rect.Stretch();
        return button;
    }

    /// <summary>A quiet choice: a text that can be pressed.</summary>
    public static Button TextButton(Transform parent, string name, string label, Vector2 size, Color? color = null)
    {
        var hit = Box(parent, name, Color.Clear, raycast: true);
        hit.Rect.SetSize(size);
        var button = hit.GameObject.AddComponent<Button>();
        var text = Label(hit.Transform, "Label", label, size.Y * 0.4f, color ?? HeadlineColor, FontWeight.Regular);
        text.Rect.Stretch();
        button.TargetGraphic = text;
        return button;
    }
}
