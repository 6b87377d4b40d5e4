using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the developer panel: a tall card over a dimmed screen with its title; returns the content area
/// that the developer menu's controls go into. The panel starts inactive.
/// </summary>
public static class DevPanelView
{
    public static Transform Build(Transform parent)
    {
        var panel = UiKit.PanelRoot("DevPanel", parent);
        panel.GameObject.AddComponent<DevPanel>();
        UiKit.Box(panel.Transform, "Dim", UiKit.Dim, raycast: true).Rect.Stretch();
        var card = UiKit.Box(panel.Transform, "Card", UiKit.Paper, 56f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(940, 1500));
        var title = UiKit.Label(card.Transform, "Title", "Developer menu", 80f, UiKit.Ink);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(860, 120), new Vector2(0, -90));
        var content = UiKit.Element("Content", card.Transform);
        content.Stretch();
        content.SizeDelta = new Vector2(-80, -260);
        content.AnchoredPosition = new Vector2(0, -60);
        panel.GameObject.SetActive(false);
        return content.Transform;
    }
}
