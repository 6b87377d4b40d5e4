using ChainFall.Engine.Core;
using ChainFall.Engine.Timing;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;

namespace ChainFall.Game.UI.Panels;

/// <summary>
/// One screen of the interface: a component whose scene object fades in and out as a whole through the
/// fade group on the same object. Derived panels react through the hooks; <see cref="PanelsController"/>
/// opens and closes them by type.
/// </summary>
public abstract class Panel : Component
{
    /// <summary>Seconds a panel takes to fade in or out.</summary>
    public const float FadeDuration = 0.5f;

    private CanvasGroup? _canvasGroup;
    private Sequence _fade;
    private bool _closePending;
    private bool _opened;
    private bool _interactionHeld, _interactableBeforeClose;

    /// <summary>The fade group of the panel's object (added when the scene forgot it, so the panel can still fade).</summary>
    public CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>True while the panel is open or opening: its object is active and no fade-out is under way.</summary>
    public bool IsShown => GameObject.ActiveSelf && !_closePending;

    protected override void Awake() => _ = Group;

    /// <summary>
    /// A menu over the game pauses it from the moment it starts opening until it has faded out, and fades
    /// on while the game stands still.
    /// </summary>
    protected virtual bool PausesGame => false;

    /// <summary>Empty; the framework never calls it.</summary>
    protected virtual void OnInit() { }

    /// <summary>The panel has finished opening.</summary>
    protected virtual void OnOpen() { }

    /// <summary>The panel has finished closing; its object is still active.</summary>
    protected virtual void OnClose() { }

    /// <summary>The panel starts opening; its object has just been activated.</summary>
    protected virtual void OnOpening() { }

    /// <summary>The panel starts closing.</summary>
    protected virtual void OnClosing() { }

    /// <summary>
    /// Activates the panel and runs <see cref="OnOpening"/> at once; then, after <paramref name="delayBefore"/>
    /// seconds, fades it to full opacity over <see cref="FadeDuration"/> and runs <see cref="OnOpen"/>.
    /// Opening <paramref name="immediately"/> runs <see cref="OnOpen"/> at once and leaves the opacity as it is.
    /// Opening a panel that is open or opening does nothing: its handlers are in place already.
    /// </summary>
    public void Open(float delayBefore, bool immediately)
    {
        if (_opened && IsShown) return;
        var group = Group;
        StopFade();
        _opened = true;
        GiveBackInteraction();
        if (PausesGame) GamePause.Of(Runtime).Hold(this);
        GameObject.SetActive(true);
        OnOpening();
        if (immediately)
        {
            OnOpen();
            return;
        }
        var fade = Tweens.Sequence(Runtime).SetTarget(this).SetIgnoreGamePause(PausesGame);
        if (delayBefore > 0f) fade.AppendInterval(delayBefore);
        _fade = fade.Append(group.FadeTo(1f, FadeDuration)).OnComplete(OnOpen);
    }

    /// <summary>
    /// Runs <see cref="OnClosing"/> at once; after <paramref name="delayBefore"/> seconds fades the panel out
    /// over <see cref="FadeDuration"/>, runs <see cref="OnClose"/> and deactivates the panel's object.
    /// A panel that is closing takes no more taps (a second tap on the button that closed it does nothing),
    /// and closing it again changes nothing.
    /// </summary>
    public void Close(float delayBefore)
    {
        if (_closePending) return;
        var group = Group;
        StopFade();
        _opened = false;
        HoldInteraction();
        OnClosing();
        var fade = Tweens.Sequence(Runtime).SetTarget(this).SetIgnoreGamePause(PausesGame);
        if (delayBefore > 0f) fade.AppendInterval(delayBefore);
        _closePending = true;
        _fade = fade.Append(group.FadeTo(0f, FadeDuration)).OnComplete(FinishClosing);
    }

    /// <summary>Makes the panel invisible (opacity 0) without deactivating it or running any hook.</summary>
    public virtual void Hide() => Group.Alpha = 0f;

    // A new open or close replaces a fade still running. A close cut short by an open still runs its
    // OnClose, so every OnOpen is matched by one OnClose and a panel never holds a subscription twice;
    // its object stays active, or the deactivation due at its end would swallow the panel just opened.
    private void StopFade()
    {
        if (!_fade.IsActive) return;
        _fade.Kill();
        if (!_closePending) return;
        _closePending = false;
        OnClose();
    }

    private void HoldInteraction()
    {
        if (_interactionHeld) return;
        _interactionHeld = true;
        _interactableBeforeClose = Group.Interactable;
        Group.Interactable = false;
    }

    private void GiveBackInteraction()
    {
        if (!_interactionHeld) return;
        _interactionHeld = false;
        Group.Interactable = _interactableBeforeClose;
    }

    private void FinishClosing()
    {
        _closePending = false;
        OnClose();
        GameObject.SetActive(false);
        GiveBackInteraction();
        if (PausesGame) GamePause.Of(Runtime).Release(this);
    }
}
