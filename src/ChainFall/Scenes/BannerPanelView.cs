using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the strip where the banner advertisement meets the table: a soft edge that sets the ad apart from play.
/// </summary>
public static class BannerPanelView
{
    public static void Build(Transform parent)
    {
        var panel = UiKit.PanelRoot("BannerPanel", parent);
        panel.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        panel.SizeDelta = new Vector2(0f, 16f);
        panel.GameObject.AddComponent<BannerPanel>();
        // A soft edge where the banner meets the table, so the advertisement reads as apart from play.
        var edge = UiKit.Box(panel.Transform, "Edge", Color.FromHex("#000000").WithAlpha(0.25f));
        edge.Rect.Stretch();
    }
}
