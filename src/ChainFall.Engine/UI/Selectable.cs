using ChainFall.Engine.Input;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.UI;

/// <summary>The tints a control gives its target graphic in each state, and how fast it changes between them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    /// <summary>Slightly brighter on hover, darker when pressed, faded when not interactable.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(1.06f, 1.06f, 1.06f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.75f, 0.75f, 0.75f, 0.5f),
        0.08f);
}

/// <summary>The look a control is in.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls the player presses (buttons, toggles, sliders, drop-down lists): hover and
/// pressed feedback as a tint of its target graphic, and an interactable flag that fade groups above
/// can override.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _target;
    private bool _targetSet;

    /// <summary>The control's own interactable flag.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for feedback; the first graphic of the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GameObject.GetComponent<Graphic>();
        set { _target = value; _targetSet = true; }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while a press that began on the control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True when the control reacts: its own flag, enabled, active, and no fade group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The look the control should show now.</summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint of <see cref="CurrentState"/>.</summary>
    public Color TargetTint => CurrentState switch
    {
        SelectionState.Highlighted => Colors.Highlighted,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Disabled => Colors.Disabled,
        _ => Colors.Normal,
    };

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected internal override void OnEnable() => SnapTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        SnapTint();
    }

    // The tint eases toward the state's colour so that feedback does not flicker.
    protected internal override void Update()
    {
        var g = TargetGraphic;
        if (g is null) return;
        var target = TargetTint;
        if (g.Tint == target) return;
        float fade = Colors.FadeDuration;
        g.Tint = fade <= 0f ? target : Color.Lerp(g.Tint, target, Math.Min(1f, Time.UnscaledDeltaTime / fade * 2f));
        if (MathF.Abs(g.Tint.R - target.R) + MathF.Abs(g.Tint.A - target.A) < 0.004f) g.Tint = target;
    }

    private void SnapTint()
    {
        var g = TargetGraphic;
        if (g is not null) g.Tint = TargetTint;
    }
}
