using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;

namespace ChainFall.Scenes;

/// <summary>
/// Plain building blocks for tool screens (the editor's panel, the UI showcase): a coloured box placed
/// by its anchors and a label, without the game's own look.
/// </summary>
public static class UiBlocks
{
    public static GameObject Box(GameObject parent, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 position, Color color, float radius)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<RectTransform>().SetAnchors(min, max, pivot);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = color.A > 0;
        return go;
    }

    public static Text Label(GameObject parent, string name, string value, float size, Color color, TextAnchor alignment, FontWeight weight)
    {
        var text = new GameObject(name, parent.Transform).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Weight = weight;
        return text;
    }
}
