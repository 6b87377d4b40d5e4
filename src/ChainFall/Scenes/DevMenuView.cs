/*
 * Lays out one column of controls in two groups: the level list, switches, skips and gravity
 * slider hang from the content's top edge, while crash, reset and back are measured up from its
 * bottom edge. Each control is made and placed through UiKit or FlowPanelKit, and its reference
 * kept. Build ends by handing those references to the controller, so nothing here reacts to a
 * press. The gravity slider stays out of that hand-over and works with the SliderController beside
 * it.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using static ChainFall.Scenes.FlowPanelKit;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the developer menu's controls inside the developer panel's content area: the level list, the
/// three switches, the stage and level skips, the gravity slider, the crash and reset buttons, and the
/// way back. Returns the controller, which the UI container is given.
/// </summary>
public static class DevMenuView
{
    public const float MaxGravity = 30f;
    /// <summary>Buttons that share a row, side by side about the middle with a 30-unit gap.</summary>
    public static readonly Vector2 PairSize = new(370, 120);
    /// <summary>
    /// Half of PairSize's 370 width is 185, so 200 leaves 15 units on each side of the middle;
    /// change the two together.
    /// </summary>
    public const float PairOffset = 200f;

    public static DevMenuController Build(Transform content)
    {
        var menu = UiKit.Element("DevMenu", content).Stretch();
        var t = menu.Transform;
        var top = new Vector2(0.5f, 1f);

        var levels = UiKit.Box(t, "Levels", Color.White, 24f, raycast: true);
        levels.Rect.Place(top, new Vector2(760, 100), new Vector2(0, -60));
        levels.OutlineWidth = 4f;
        levels.OutlineColor = UiKit.Ink.WithAlpha(0.25f);
        // The list gets its look here but no entries; the controller receives the dropdown itself.
        var dropdown = levels.GameObject.AddComponent<Dropdown>();
        dropdown.ItemHeight = 90f;
        dropdown.ItemFontSize = 44f;
        var caption = UiKit.Label(levels.Transform, "Caption", "", 48, UiKit.Ink, FontWeight.Regular);
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Rect.Stretch(28f);
        dropdown.CaptionText = caption;

        // Rows 100 high step down by 120, which leaves 20 units between switches.
        var delay = SwitchRow(t, "Delay", "Ball spawn delay", top, new Vector2(760, 100), new Vector2(0, -190), UiKit.Ink);
        var constraint = SwitchRow(t, "Constraint", "Lock domino rotation", top, new Vector2(760, 100), new Vector2(0, -310), UiKit.Ink);
        var god = SwitchRow(t, "GodMode", "God mode", top, new Vector2(760, 100), new Vector2(0, -430), UiKit.Ink);

        var nextStage = Button(t, "NextStage", "Next stage", Violet, top, PairSize, new Vector2(-PairOffset, -580));
        var nextLevel = Button(t, "NextLevel", "Next level", Violet, top, PairSize, new Vector2(PairOffset, -580));

        Label(t, "GravityLabel", "Gravity", 48, UiKit.Ink, top, new Vector2(760, 70), new Vector2(0, -700));
        var track = UiKit.Box(t, "Gravity", UiKit.Ink.WithAlpha(0.15f), 24f, raycast: true);
        track.Rect.Place(top, new Vector2(760, 48), new Vector2(0, -775));
        var fill = UiKit.Box(track.Transform, "Fill", UiKit.Accent, 24f);
        // Both anchors sit on the track's left edge, so with no size delta the fill starts at zero
        // width and full height.
        fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
        fill.Rect.SizeDelta = Vector2.Zero;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = MaxGravity;
        slider.FillRect = fill.Rect;
        var value = Label(t, "GravityValue", "9.81", 44, UiKit.Ink, top, new Vector2(760, 60), new Vector2(0, -830), FontWeight.Regular);
        track.GameObject.AddComponent<SliderController>().Compose(value);

        // Offsets turn positive from here, as they count up from the bottom edge.
        var bottom = new Vector2(0.5f, 0f);
        var crash = Button(t, "Crash", "Test crash", Warning, bottom, PairSize, new Vector2(-PairOffset, 200));
        var reset = Button(t, "Reset", "Reset saves", UiKit.Primary, bottom, PairSize, new Vector2(PairOffset, 200));
        var close = Button(t, "Close", "Back", Go, new Vector2(0.5f, 0f), new Vector2(500, 120), new Vector2(0, 60));

        var controller = menu.GameObject.AddComponent<DevMenuController>();
        // Arguments go by position, not in screen order: swapping two buttons or two switches
        // would still compile and wire them wrongly.
        controller.Compose(new DevMenuControls(close, nextStage, delay, constraint, god, nextLevel, crash, reset, dropdown));
        return controller;
    }
}
