/*
 * Builds an interactive interface on its own canvas: a top bar, stage dots, a menu card and a
 * looping countdown ring. Build runs once, and everything after that happens in tweens and event
 * listeners. The click count and the sound switch are locals captured by those listeners, so they
 * live as long as the listeners do. ToggleRow and SliderRow assemble the compound controls and
 * return them for Build to give values and listeners, while Box and Label supply the basic pieces.
 */
using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Audio;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;
using static ChainFall.Scenes.UiBlocks;

namespace ChainFall.Demos;

/// <summary>
/// The UI showcase over the rendering showcase: a top bar with level numbers and a crystal count, a
/// row of stage dots, a menu card with a button, toggles, a slider and a level drop-down, and a
/// radial countdown. The button plays a tone and counts clicks; the card fades in.
/// </summary>
public static class UiShowcase
{
    private static readonly Color Ink = Color.FromHex("#1E2330");
    private static readonly Color Card = Color.FromHex("#F6F3EE");
    private static readonly Color Accent = Color.FromHex("#3E7BFA");
    private static readonly Color Gold = Color.FromHex("#F5B82E");

    /// <summary>
    /// The runtime is needed only when the button is clicked, to find the audio player.
    /// </summary>
    public static void Build(GameRuntime runtime)
    {
        var canvasObject = new GameObject("UI Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        // Top bar: current level, next level and the crystal balance.
        var top = Box(canvasObject, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-32, 84), new Vector2(0, -24), Ink.WithAlpha(0.85f), 22);
        // This label and the crystal count both stretch over the whole bar, and only their left
        // and right alignment keeps them apart, so a long text in one could run into the other.
        Label(top, "Level", "LEVEL 3", 30, Color.White, TextAnchor.MiddleLeft, FontWeight.Bold).Rect.Stretch(24);
        var crystals = Label(top, "Crystals", "240", 30, Gold, TextAnchor.MiddleRight, FontWeight.Bold);
        crystals.Rect.Stretch(24);

        // Stage dots laid out by the row.
        var row = Box(canvasObject, "Stages", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 28), new Vector2(0, -124), Color.Clear, 0);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 18;
        // The row is created with a width of 0 and takes its width from the dots: 5 × 24 plus 4
        // gaps of 18 makes 192.
        layout.FitWidthToChildren = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 5; i++)
        {
            var dot = new GameObject("Dot" + i, row.Transform).AddComponent<Image>();
            // Only the size matters here, as the layout group sets where each dot stands in the
            // row.
            dot.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(24, 24));
            dot.Shape = ImageShape.Ellipse;
            dot.Color = i < 2 ? Gold : Color.White.WithAlpha(0.7f);
        }

        // The menu card, which fades in.
        var card = Box(canvasObject, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(440, 500), new Vector2(0, -40), Card, 28);
        var group = card.AddComponent<CanvasGroup>();
        // Set to 0 before the tween starts, or the card would show during the 0.3 second delay. It
        // is fully visible after 0.9 seconds.
        group.Alpha = 0f;
        group.FadeTo(1f, 0.6f).SetDelay(0.3f);
        Label(card, "Title", "Stage cleared!", 40, Ink, TextAnchor.UpperCenter, FontWeight.Bold).Rect.Stretch(28);

        var clicks = Label(card, "Clicks", "Tap the button", 24, Ink.WithAlpha(0.7f), TextAnchor.UpperCenter, FontWeight.Regular);
        clicks.Rect.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1));
        // The anchors span the card's full width, so x is a difference from it: 440 - 40 = 400
        // wide. The height is a plain 40, because both anchors share the same y.
        clicks.Rect.SizeDelta = new Vector2(-40, 40);
        clicks.Rect.AnchoredPosition = new Vector2(0, -86);

        // Made once here and reused by every click.
        var sound = ToneSynth.Tone("click", 660f, 0.12f, 0.4f, 990f);
        var button = Box(card, "Continue", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 84), new Vector2(0, 36), Accent, 42).AddComponent<Button>();
        Label(button.GameObject, "Label", "CONTINUE", 32, Color.White, TextAnchor.MiddleCenter, FontWeight.Bold).Rect.Stretch();
        int count = 0;
        // Written by the toggle's listener and read by the button's at the moment of the click, so
        // a change takes effect from the next click.
        var soundOn = true;
        button.OnClick.AddListener(() =>
        {
            count++;
            // The first click reads "Clicked once", the second "Clicked 2 times". The invariant
            // culture keeps the number's format the same on every system.
            clicks.Value = count == 1 ? "Clicked once" : string.Create(CultureInfo.InvariantCulture, $"Clicked {count} times");
            if (soundOn) AudioPlayers.For(runtime).Play(sound);
        });

        var toggle = ToggleRow(card, "Sound", new Vector2(0, -150));
        // Shows the toggle as on, to match soundOn's starting value. If one changes, the other
        // must too, as this call raises no event to bring them in line.
        toggle.SetIsOnWithoutNotify(true);
        toggle.OnValueChanged.AddListener(on => soundOn = on);

        var slider = SliderRow(card, new Vector2(0, -220));
        // Raised before the value is set, so that 9.81 already lies within the range when it is
        // assigned.
        slider.MaxValue = 20f;
        slider.Value = 9.81f;

        var levels = Box(card, "Levels", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(360, 56), new Vector2(0, -270), Color.White, 12);
        // Box is relied on to attach an Image to its object; the same assumption stands behind the
        // other GetComponent calls with "!" here.
        levels.GetComponent<Image>()!.OutlineWidth = 2;
        levels.GetComponent<Image>()!.OutlineColor = Ink.WithAlpha(0.25f);
        var dropdown = levels.AddComponent<Dropdown>();
        var caption = Label(levels, "Caption", "", 26, Ink, TextAnchor.MiddleLeft, FontWeight.Regular);
        caption.Rect.Stretch(16);
        dropdown.CaptionText = caption;
        // Names count from zero: "level0" to "level24".
        for (int i = 0; i < 25; i++) dropdown.AddOption("level" + i);

        // A radial countdown in the lower corner.
        var timer = new GameObject("Timer", canvasObject.Transform).AddComponent<Image>();
        timer.Rect.Place(new Vector2(1, 0), new Vector2(96, 96), new Vector2(-28, 28));
        timer.Shape = ImageShape.Ring;
        timer.RingThickness = 12;
        timer.Color = Gold;
        timer.FillMethod = FillMethod.Radial360;
        // Linear easing empties the ring evenly, a tenth of its starting fill each second, and -1
        // repeats the countdown without end.
        timer.FillTo(0f, 10f).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>
    /// Builds a row with its caption on the left and the tick box on the right. The name serves as
    /// both object name and visible caption. The starting state and the listener are left to the
    /// caller.
    /// </summary>
    private static Toggle ToggleRow(GameObject card, string name, Vector2 position)
    {
        var box = Box(card, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(360, 48), position, Color.Clear, 0);
        // The row's background is clear but still has to catch the pointer, so that a tap anywhere
        // on the 360 by 48 row counts and not only one on the small box.
        box.GetComponent<Image>()!.RaycastTarget = true;
        Label(box, "Label", name, 26, Ink, TextAnchor.MiddleLeft, FontWeight.Regular).Rect.Stretch();
        var toggle = box.AddComponent<Toggle>();
        var frame = Box(box, "Box", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(40, 40), Vector2.Zero, Ink.WithAlpha(0.15f), 10);
        var check = Box(frame, "Check", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(26, 26), Vector2.Zero, Accent, 7);
        // The frame is the part that reacts to the pointer, and the check is the part that shows
        // whether the toggle is on.
        toggle.TargetGraphic = frame.GetComponent<Image>();
        toggle.Graphic = check.GetComponent<Image>();
        return toggle;
    }

    /// <summary>
    /// Builds the track, fill and handle, then connects them to a Slider on the track. The range
    /// and value are left to the caller.
    /// </summary>
    private static Slider SliderRow(GameObject card, Vector2 position)
    {
        var track = Box(card, "Gravity", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(360, 18), position, Ink.WithAlpha(0.15f), 9);
        // Both anchors sit at x = 0 and the size is zero, so the fill has no width of its own; the
        // slider gives it one through FillRect.
        var fill = Box(track, "Fill", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero, Accent, 9);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // At 34 units on a track of 18, the handle stands out 8 above and below, which makes it
        // easier to grab.
        var handle = Box(track, "Handle", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(34, 34), Vector2.Zero, Color.White, 17);
        handle.GetComponent<Image>()!.Shape = ImageShape.Ellipse;
        handle.GetComponent<Image>()!.OutlineWidth = 2;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.TargetGraphic = handle.GetComponent<Image>();
        return slider;
    }
}
