/*
 * Fills the parent with a fading panel root, attaches LevelPanel without passing it the two
 * headlines, and leaves the panel active.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the start card: "Ready?" over a one-line hint.
/// </summary>
public static class LevelPanelView
{
    public static void Build(Transform parent)
    {
        var panel = UiKit.PanelRoot("LevelPanel", parent);
        panel.GameObject.AddComponent<LevelPanel>();
        var title = UiKit.Headline(panel.Transform, "Title", "Ready?", 150f);
        title.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 200));
        var hint = UiKit.Headline(panel.Transform, "Hint", "Knock every domino down", 60f);
        // Shares the title's anchor, so it stays 150 units lower whatever the parent's height.
        hint.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 100), new Vector2(0, -150));
    }
}
