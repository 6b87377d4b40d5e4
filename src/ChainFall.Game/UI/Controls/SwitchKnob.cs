using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.UI;

namespace ChainFall.Game.UI.Controls;

/// <summary>
/// The knob of a pill switch: at the right end of its track while the switch is on, at the left end
/// while it is off. It follows the switch every frame, so a state set without notice shows too.
/// </summary>
public sealed class SwitchKnob : Component
{
    private Toggle? _toggle;
    private RectTransform? _knob;
    private float _inset;

    /// <summary>The switch to follow, its knob, and the gap between the knob and the track's end.</summary>
    public void Compose(Toggle toggle, RectTransform knob, float inset)
    {
        _toggle = toggle;
        _knob = knob;
        _inset = inset;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_toggle is null || _knob is null) return;
        bool on = _toggle.IsOn;
        var anchor = new Vector2(on ? 1f : 0f, 0.5f);
        if (_knob.AnchorMin == anchor) return;
        // A placed rectangle's pivot is its anchor: the offset runs from the track's end to the knob's edge.
        _knob.Place(anchor, _knob.SizeDelta, new Vector2(on ? -_inset : _inset, 0f));
    }
}
