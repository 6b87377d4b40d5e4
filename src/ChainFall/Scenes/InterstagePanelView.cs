using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the between-stage pause: "Stage clear!" over a lightly dimmed screen that is one big skip
/// button, and its "tap to continue" prompt. The panel starts inactive.
/// </summary>
public static class InterstagePanelView
{
    public static void Build(Transform parent)
    {
        var panel = UiKit.PanelRoot("InterstagePanel", parent);
        var interstage = panel.GameObject.AddComponent<InterstagePanel>();
        // The whole screen is the skip button: a tap anywhere moves on.
        var skip = UiKit.Box(panel.Transform, "Skip", Color.FromHex("#0B1030").WithAlpha(0.18f), raycast: true);
        skip.Rect.Stretch();
        var button = skip.GameObject.AddComponent<Button>();
        button.Colors = button.Colors with { Highlighted = Color.White, Pressed = Color.White };
        var title = UiKit.Headline(panel.Transform, "Title", "Stage clear!", 140f, UiKit.Accent);
        title.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 200));
        var stars = UiKit.Headline(panel.Transform, "Subtitle", "Nice chain!", 64f);
        stars.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 100), new Vector2(0, -140));
        var tap = UiKit.Headline(panel.Transform, "TapText", "tap to continue", 56f);
        tap.Rect.Place(new Vector2(0.5f, 0.22f), new Vector2(900, 90));
        interstage.Compose(button, tap);
        panel.GameObject.SetActive(false);
    }
}
