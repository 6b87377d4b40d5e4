using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the top bar for the 1080 × 1920 layout: the level row (this level's badge, the stage dots
/// with their line, the next level's badge) and under it at the right the crystal balance, whose icon
/// pops for every crystal.
/// </summary>
public static class TopPanelView
{
    public static void Build(Transform parent)
    {
        var panel = UiKit.PanelRoot("TopPanel", parent);
        panel.SetAnchors(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f));
        panel.SizeDelta = new Vector2(0f, 300f);
        var top = panel.GameObject.AddComponent<TopPanel>();

        // The level row across the top: this level's badge, the stage dots, the next level's badge; low
        // enough to leave the corner above it to the balance, high enough to stay off the table.
        var row = UiKit.Element("LevelRow", panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(720, 130), new Vector2(0, -130));
        var current = LevelBadge(row.Transform, "CurrentLevel", new Vector2(0f, 0.5f), UiKit.Accent, UiKit.Ink);
        var next = LevelBadge(row.Transform, "NextLevel", new Vector2(1f, 0.5f), Color.FromHex("#FFFFFF").WithAlpha(0.92f), UiKit.Ink);
        BuildProgress(row.Transform);

        // The balance sits in the top right corner, above the row and over the sky, where it never covers
        // the level numbers or the table: a stage crystal at the table's far end never reads as part of it.
        // A solid badge with a light rim, so it reads as the HUD's over any sky.
        var balance = UiKit.Box(panel.Transform, "Balance", UiKit.Ink.WithAlpha(0.9f), 48f);
        balance.OutlineWidth = 4f;
        balance.OutlineColor = Color.White.WithAlpha(0.7f);
        balance.Rect.Place(new Vector2(1f, 1f), new Vector2(250, 96), new Vector2(-40, -24));
        var icon = UiKit.Picture(balance.Transform, "CrystalIcon", UiPictures.Crystal, 92f);
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(92, 92), new Vector2(52, 2));
        var animator = icon.GameObject.AddComponent<Animator>();
        AddPop(animator, icon.Transform);
        var count = UiKit.Headline(balance.Transform, "CrystalCount", "0", 56f);
        count.Alignment = TextAnchor.MiddleRight;
        count.Rect.Stretch();
        count.Rect.SizeDelta = new Vector2(-40, 0);
        count.Rect.AnchoredPosition = new Vector2(-10, 0);

        top.Compose(current, next, count, animator);
    }

    private static Text LevelBadge(Transform parent, string name, Vector2 anchor, Color fill, Color ink)
    {
        // A dark rim keeps the badge readable over a white sky as well as a dark one.
        var rim = UiKit.Circle(parent, name, UiKit.Ink.WithAlpha(0.55f), 126f);
        // Placed by its pivot, which is its anchor: the badge's outer edge meets the row's end.
        rim.Rect.Place(anchor, new Vector2(126, 126));
        var badge = UiKit.Circle(rim.Transform, "Fill", fill, 112f);
        var number = UiKit.Label(badge.Transform, "Number", "1", 62f, ink);
        number.Rect.Stretch();
        return number;
    }

    private static void BuildProgress(Transform parent)
    {
        var area = UiKit.Element("Progress", parent).Place(new Vector2(0.5f, 0.5f), new Vector2(440, 60));
        var controller = area.GameObject.AddComponent<ProgressController>();
        // Light with a dark rim: it reads over a white cloud, the day's blue, dusk and night alike.
        var track = UiKit.Box(area.Transform, "Track", Color.White.WithAlpha(0.75f), 7f);
        track.OutlineWidth = 3f;
        track.OutlineColor = UiKit.Ink.WithAlpha(0.8f);
        track.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f));
        track.Rect.SizeDelta = new Vector2(0f, 14f);
        var line = UiKit.Box(area.Transform, "Line", UiKit.Accent, 7f);
        line.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f));
        line.Rect.SizeDelta = new Vector2(0f, 14f);

        var dots = UiKit.Element("Dots", area.Transform).Stretch();
        var layout = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 28f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        var template = UiKit.Element("ProgressDot", area.Transform);
        template.SetSize(new Vector2(44, 44));
        UiKit.Circle(template.Transform, "Rim", UiKit.Ink.WithAlpha(0.55f), 44f);
        UiKit.Circle(template.Transform, "Base", Color.FromHex("#FFFFFF"), 32f);
        var selection = UiKit.Circle(template.Transform, "Selection", UiKit.Accent, 36f);
        template.GameObject.AddComponent<ProgressDot>().Compose(selection);

        controller.Compose(line.Rect, template.GameObject, dots);
    }

    // The crystal icon pops when a crystal comes in: up to 1.3 times its size and back in a quarter second.
    private static void AddPop(Animator animator, Transform icon)
    {
        animator.AddState("Idle", 1f, loop: true);
        animator.AddState("Collected", 0.25f, loop: false, (_, t) =>
        {
            float s = 1f + 0.3f * MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));
            icon.LocalScale = new Vector3(s, s, 1f);
        }).Next = "Idle";
        animator.AddTransition(null, TopPanel.CollectedTrigger, "Collected");
        animator.DefaultState = "Idle";
    }
}
