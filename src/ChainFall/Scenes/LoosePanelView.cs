using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.UI.Panels;
using static ChainFall.Scenes.FlowPanelKit;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the stage-lost panel for the 1080 × 1920 layout: a dimmed screen that takes every touch, the
/// headline, the countdown ring, a green "Continue" button for the ad and a violet one for crystals,
/// the balance in the corner, the replay prompt near the bottom, and the marker that sits on the lost
/// stage's dot. The panel starts inactive.
/// </summary>
public static class LoosePanelView
{
    public static LoosePanel Build(Transform parent)
    {
        var root = UiKit.PanelRoot(nameof(LoosePanel), parent);
        var t = root.Transform;
        UiKit.Box(t, "Backdrop", UiKit.Dim.WithAlpha(0.7f), raycast: true).Rect.Stretch();

        var headline = Headline(t, "Headline", LoosePanel.OutOfBallsHeadline, 128, new Vector2(0.5f, 0.8f), new Vector2(1000, 190));
        var subline = Headline(t, "Subline", LoosePanel.KeepGoingSubline, 60, new Vector2(0.5f, 0.735f), new Vector2(900, 90), color: Cream.WithAlpha(0.9f));

        var timer = BuildTimer(t);

        var video = Button(t, "VideoButton", "", Go, new Vector2(0.5f, 0.43f), new Vector2(780, 180));
        var play = Picture(video.Transform, "VideoImage", UiPictures.Play, 70, new Vector2(0f, 0.5f), new Vector2(105, 0));
        var videoText = Label(video.Transform, "VideoText", "Continue", 68, Color.White, new Vector2(0.5f, 0.5f), new Vector2(520, 80), new Vector2(45, 22));
        var videoText2 = Label(video.Transform, "VideoText2", "watch a short video", 38, Color.White.WithAlpha(0.9f), new Vector2(0.5f, 0.5f), new Vector2(520, 50), new Vector2(45, -42), FontWeight.Regular);

        var pay = Button(t, "PayButton", "", Violet, new Vector2(0.5f, 0.315f), new Vector2(780, 150));
        Label(pay.Transform, "PayLabel", "Continue for", 52, Color.White, new Vector2(0.5f, 0.5f), new Vector2(380, 80), new Vector2(-95, 0));
        Picture(pay.Transform, "Crystal", UiPictures.Crystal, 76, new Vector2(0.5f, 0.5f), new Vector2(140, 2));
        var payText = Label(pay.Transform, "Price", "120", 58, UiKit.Accent, new Vector2(0.5f, 0.5f), new Vector2(160, 80), new Vector2(250, 0));

        var score = UiKit.Box(t, "Score", UiKit.Pill, 45f);
        score.Rect.Place(new Vector2(1f, 1f), new Vector2(300, 100), new Vector2(-190, -110));
        var crystal = Picture(score.Transform, "Crystal", UiPictures.Crystal, 84, new Vector2(0f, 0.5f), new Vector2(56, 2));
        var animator = Pop(crystal.GameObject);
        var scoreText = UiKit.Headline(score.Transform, "Balance", "0", 58);
        scoreText.Alignment = TextAnchor.MiddleRight;
        scoreText.Rect.Place(new Vector2(1f, 0.5f), new Vector2(190, 90), new Vector2(-120, 0));

        var again = UiKit.Box(t, "AgainButton", Color.Clear, raycast: true);
        again.Rect.Place(new Vector2(0.5f, 0.14f), new Vector2(960, 220));
        var againButton = again.GameObject.AddComponent<Button>();
        var tap = UiKit.Headline(again.Transform, "TapText", "tap to replay level 1", 58);
        tap.Rect.Stretch();
        againButton.TargetGraphic = tap;

        BuildDot(t);

        var panel = root.GameObject.AddComponent<LoosePanel>();
        panel.Compose(new LoosePanelParts(againButton, video, timer, tap, pay, payText, scoreText, animator, score.GameObject, play, videoText, videoText2,
            headline, subline));
        root.GameObject.SetActive(false);
        return panel;
    }

    private static CircleTimer BuildTimer(Transform parent)
    {
        // The holder carries the CanvasGroup, so the track, the ring and the number fade as one.
        var holder = UiKit.Element("CircleTimer", parent).Place(new Vector2(0.5f, 0.6f), new Vector2(330, 330));
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        var back = UiKit.Box(holder.Transform, "Track", UiKit.Pill);
        back.Shape = ImageShape.Ring;
        back.RingThickness = 30f;
        back.Rect.Stretch();
        var ring = UiKit.Box(holder.Transform, "Ring", UiKit.Accent);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 30f;
        // The radial fill lets the ring be drawn as a partial arc over the full track; both use
        // thickness 30 so that they line up exactly.
        ring.FillMethod = FillMethod.Radial360;
        ring.Rect.Stretch();
        var seconds = UiKit.Headline(holder.Transform, "Seconds", "10", 150);
        seconds.Rect.Stretch();
        var timer = holder.GameObject.AddComponent<CircleTimer>();
        timer.Compose(ring, group, seconds);
        return timer;
    }

    // A red ring with a cross that sits on the lost stage's dot of the progress bar.
    private static LooseDot BuildDot(Transform parent)
    {
        var ring = UiKit.Box(parent, nameof(LooseDot), Warning);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 9f;
        ring.Rect.Place(Vector2.Zero, new Vector2(72, 72));
        // The marker is moved by its pivot onto the dot's centre, so the pivot is its own centre.
        ring.Rect.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(ring.Transform, "Mark", "×", 56, Warning).Rect.Stretch();
        var dot = ring.GameObject.AddComponent<LooseDot>();
        ring.GameObject.SetActive(false);
        return dot;
    }
}
