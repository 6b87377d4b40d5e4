using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Game.UI.Controls;

namespace ChainFall.Scenes;

/// <summary>
/// What the stage-lost, level-won, tutorial and developer panels add to <see cref="UiKit"/>: their
/// colours, placed buttons, a switch row, and the pop of a counter's icon.
/// </summary>
public static class FlowPanelKit
{
    public static readonly Color Go = Color.FromHex("#2FC46B");
    public static readonly Color Violet = Color.FromHex("#7B5CFF");
    public static readonly Color Warning = Color.FromHex("#FF4D5E");
    public static readonly Color Cream = UiKit.Paper;
    /// <summary>The trigger that pops an icon; the crystal counters fire it for every number they show.</summary>
    public const string PopTrigger = "Collected";
    /// <summary>The gap between a switch's knob and the end of its track.</summary>
    public const float KnobInset = 6f;

    /// <summary>A primary button of <paramref name="size"/> placed at <paramref name="anchor"/> of its parent.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var button = UiKit.PrimaryButton(parent, name, label, size, color);
        button.GetComponent<RectTransform>()!.Place(anchor, size, offset);
        return button;
    }

    public static Text Headline(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 offset = default, Color? color = null)
    {
        var text = UiKit.Headline(parent, name, value, size, color);
        text.Rect.Place(anchor, box, offset);
        return text;
    }

    public static Text Label(Transform parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 box, Vector2 offset = default, FontWeight weight = FontWeight.Bold)
    {
        var text = UiKit.Label(parent, name, value, size, color, weight);
        text.Rect.Place(anchor, box, offset);
        return text;
    }

    public static Image Picture(Transform parent, string name, Texture2D texture, float size, Vector2 anchor, Vector2 offset, Color? tint = null)
    {
        var image = UiKit.Picture(parent, name, texture, size);
        image.Rect.Place(anchor, new Vector2(size, size), offset);
        if (tint is { } t) image.Color = t;
        return image;
    }

    /// <summary>
    /// A row that reads <paramref name="label"/> on the left and shows a pill switch on the right; the
    /// whole row takes the press, so a thumb anywhere on it flips the switch.
    /// </summary>
    public static Toggle SwitchRow(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset, Color textColor, float fontSize = 52f)
    {
        var row = UiKit.Box(parent, name, Color.Clear, raycast: true);
        row.Rect.Place(anchor, size, offset);
        var text = UiKit.Label(row.Transform, "Label", label, fontSize, textColor);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Rect.Stretch();
        var track = UiKit.Box(row.Transform, "Track", UiKit.Ink.WithAlpha(0.25f), 36f);
        track.Rect.Place(new Vector2(1f, 0.5f), new Vector2(132, 72), new Vector2(-66, 0));
        var on = UiKit.Box(track.Transform, "On", Go, 36f);
        on.Rect.Stretch();
        // One knob over the fill, moved to the end that says the state.
        var knob = UiKit.Box(track.Transform, "Knob", Color.White, 30f);
        knob.Rect.Place(new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(KnobInset, 0));
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = on;
        row.GameObject.AddComponent<SwitchKnob>().Compose(toggle, knob.Rect, KnobInset);
        return toggle;
    }

    /// <summary>An animator that pops <paramref name="target"/> (1.3 times its size and back with a small overshoot, in 0.3 s) on <see cref="PopTrigger"/>.</summary>
    public static Animator Pop(GameObject target)
    {
        var animator = target.AddComponent<Animator>();
        var rest = target.Transform.LocalScale;
        animator.AddState("Idle", 1f, loop: true);
        animator.AddState("Pop", 0.3f, loop: false, (a, t) =>
        {
            // Up and back, dipping a little under its size before it settles.
            float k = 1f + 0.3f * MathF.Sin(MathF.PI * t) - (t > 0.7f ? 0.08f * MathF.Sin(MathF.PI * (t - 0.7f) / 0.3f) : 0f);
            a.Transform.LocalScale = new Vector3(rest.X * k, rest.Y * k, rest.Z);
        }).Next = "Idle";
        animator.AddTransition(null, PopTrigger, "Pop");
        animator.DefaultState = "Idle";
        return animator;
    }
}
