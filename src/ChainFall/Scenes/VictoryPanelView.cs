using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.UI.Panels;
using static ChainFall.Scenes.FlowPanelKit;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the level-won panel for the 1080 × 1920 layout: a darkening backdrop that is also the tap to
/// go on, the headline, a round badge whose gold fill rises behind the level number, the level's
/// crystals, the players-beaten line, one gold "×3" button for the ad, the pulsing prompt and the
/// confetti. The panel starts inactive.
/// </summary>
public static class VictoryPanelView
{
    public static VictoryPanel Build(Transform parent)
    {
        var root = UiKit.PanelRoot(nameof(VictoryPanel), parent);
        var t = root.Transform;

        var background = UiKit.Box(t, "Background", UiKit.Dim.WithAlpha(0f), raycast: true);
        background.Rect.Stretch();
        var tap = background.GameObject.AddComponent<Button>();
        // The backdrop is the tap target; its press feedback would flash the whole screen.
        tap.Colors = tap.Colors with { Pressed = Color.White, Highlighted = Color.White };

        Headline(t, "Headline", "Level complete!", 120, new Vector2(0.5f, 0.83f), new Vector2(1000, 180), color: UiKit.Accent);

        var (center, fill, number, numberBlack) = BuildBadge(t);

        var haul = UiKit.Box(t, "Crystals", UiKit.Pill, 60f);
        haul.Rect.Place(new Vector2(0.5f, 0.44f), new Vector2(440, 130));
        var crystal = Picture(haul.Transform, "Crystal", UiPictures.Crystal, 110, new Vector2(0f, 0.5f), new Vector2(85, 2));
        var animator = Pop(crystal.GameObject);
        var crystals = UiKit.Headline(haul.Transform, "LevelCrystals", "0", 84);
        crystals.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 110), new Vector2(50, 0));

        var records = UiKit.Element("Records", t).Place(new Vector2(0.5f, 0.365f), new Vector2(900, 80));
        // "You beat" ends and "of players" starts a little beside the figure, whatever its width.
        Label(records.Transform, "Before", "You beat", 50, Cream, new Vector2(0.5f, 0.5f), new Vector2(340, 80), new Vector2(-280, 0), FontWeight.Regular).Alignment = TextAnchor.MiddleRight;
        var percent = Headline(records.Transform, "Percent", "0%", 64, new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(-10, 2), UiKit.Accent);
        Label(records.Transform, "After", "of players", 50, Cream, new Vector2(0.5f, 0.5f), new Vector2(340, 80), new Vector2(260, 0), FontWeight.Regular).Alignment = TextAnchor.MiddleLeft;

        var video = Button(t, "VideoButton", "", UiKit.Accent, new Vector2(0.5f, 0.255f), new Vector2(720, 170));
        Picture(video.Transform, "Play", UiPictures.Play, 66, new Vector2(0f, 0.5f), new Vector2(100, 0), UiKit.Ink);
        Label(video.Transform, "Label", "Get ×3", 70, UiKit.Ink, new Vector2(0.5f, 0.5f), new Vector2(380, 90), new Vector2(-10, 0));
        Picture(video.Transform, "Crystal", UiPictures.Crystal, 84, new Vector2(1f, 0.5f), new Vector2(-110, 2));

        var tapText = Headline(t, "TapText", "tap to continue", 58, new Vector2(0.5f, 0.12f), new Vector2(900, 90));

        var burst = UiKit.Element("Particles", t).Place(Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<BadgeBurst>();

        var panel = root.GameObject.AddComponent<VictoryPanel>();
        panel.Compose(new VictoryPanelParts(tapText, crystals, percent, number, numberBlack, center, fill, tap, burst, background, animator, video, records.GameObject));
        root.GameObject.SetActive(false);
        return panel;
    }

    // The badge: a dark disc with a gold rim; the gold fill rises inside it over the dark number, and
    // the light number sits on top, so the figure reads on the empty and on the full badge alike.
    private static (Image center, Image fill, Text number, Text numberBlack) BuildBadge(Transform parent)
    {
        var center = UiKit.Circle(parent, "Badge", UiKit.Ink.WithAlpha(0.92f), 440f);
        center.Rect.Place(new Vector2(0.5f, 0.625f), new Vector2(440, 440));
        // A rectangle rounded into a circle: its vertical fill is drawn clipped, like liquid rising in a glass.
        var fill = UiKit.Box(center.Transform, "Fill", UiKit.Primary, 1000f);
        fill.FillMethod = FillMethod.Vertical;
        fill.Rect.Stretch(24f);
        var rim = UiKit.Box(center.Transform, "Rim", UiKit.Accent);
        rim.Shape = ImageShape.Ring;
        rim.RingThickness = 18f;
        rim.Rect.Stretch();
        Label(center.Transform, "Caption", "LEVEL", 54, Cream, new Vector2(0.5f, 0.74f), new Vector2(300, 70));
        var numberBlack = Label(center.Transform, "LevelNumberBlack", "1", 200, UiKit.Ink, new Vector2(0.5f, 0.42f), new Vector2(380, 230), new Vector2(6, -8));
        var number = Headline(center.Transform, "LevelNumber", "1", 200, new Vector2(0.5f, 0.42f), new Vector2(380, 230));
        return (center, fill, number, numberBlack);
    }
}
