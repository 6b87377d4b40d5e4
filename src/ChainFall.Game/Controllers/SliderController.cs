/*
 * Ties a slider to the physics world's gravity in both directions: enabling reads the present
 * gravity into the slider and its label, and moving the slider writes gravity back through
 * ValueChanged.
 */
using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;
using ChainFall.Engine.UI;

namespace ChainFall.Game.Controllers;

/// <summary>The developer menu's gravity slider: a value v pulls everything down with (0, −v, 0).</summary>
public sealed class SliderController : Component
{
    private Text? valueText;
    private Slider? _slider;
    private readonly Action<float> _changed;

    public SliderController() => _changed = ValueChanged;

    public void Compose(Text? shownValue) => valueText = shownValue;

    protected override void OnEnable()
    {
        _slider ??= GetComponent<Slider>();
        if (_slider is null) return;
        // The sign is flipped to match ValueChanged: gravity (0, −9.81, 0) shows as 9.81. Setting
        // it without notifying keeps opening the menu from rewriting gravity.
        _slider.SetValueWithoutNotify(-PhysicsWorld.Of(Runtime).Gravity.Y);
        ShowValue(_slider.Value);
        _slider.OnValueChanged.AddListener(_changed);
    }

    protected override void OnDisable() => _slider?.OnValueChanged.RemoveListener(_changed);

    public void ValueChanged(float value)
    {
        // Replaces the whole vector, so any sideways gravity is lost.
        PhysicsWorld.Of(Runtime).Gravity = new Vector3(0f, -value, 0f);
        ShowValue(value);
    }

    private void ShowValue(float value)
    {
        if (valueText is not null) valueText.Value = value.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
