using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.UI;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the ball counter: a pill with the ball's picture and the balls left, low on the screen,
/// just above the banner advertisement.
/// </summary>
public static class BottomPanelView
{
    public static void Build(Transform parent)
    {
        var panel = UiKit.PanelRoot("BottomPanel", parent);
        panel.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        panel.SizeDelta = new Vector2(0f, 160f);
        // Just above the banner advertisement, which takes the bottom strip of the screen.
        panel.AnchoredPosition = new Vector2(0f, 172f);
        var bottom = panel.GameObject.AddComponent<BottomPanel>();

        // In the bottom-left corner, out of the way of the tutorial's hand, which pulls straight down from the ball.
        var pill = UiKit.Box(panel.Transform, "Balls", UiKit.Pill, 60f);
        pill.Rect.Place(new Vector2(0f, 0.5f), new Vector2(300, 120), new Vector2(40, 0));
        var ball = UiKit.Picture(pill.Transform, "BallIcon", UiPictures.Ball, 92f);
        ball.Rect.Place(new Vector2(0f, 0.5f), new Vector2(92, 92), new Vector2(66, 0));
        var times = UiKit.Headline(pill.Transform, "Times", "×", 54f);
        times.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 100), new Vector2(10, -2));
        var counter = UiKit.Headline(pill.Transform, "BallCounter", "3", 70f);
        counter.Alignment = TextAnchor.MiddleLeft;
        counter.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(95, 0));
        bottom.Compose(counter);
    }
}
