using ChainFall.Engine.Core;
using ChainFall.Engine.UI;

namespace ChainFall.Game;

/// <summary>
/// Put beside a UI button: each click asks <see cref="HapticBroker"/> for the pulse named by
/// <see cref="HapticValue"/>, which on this platform gives none.
/// </summary>
public sealed class HapticBrokerButton : Component
{
    private Button? _button;
    private HapticValue _hapticValue = HapticValue.NotificationSuccess;
    private bool _listening;

    /// <summary>The button whose clicks are watched; by default the one on the same object.</summary>
    public Button? Button
    {
        get => _button;
        set
        {
            if (ReferenceEquals(value, _button)) return;
            StopListening();
            _button = value;
            if (IsAwake) Listen();
        }
    }

    public HapticValue HapticValue { get => _hapticValue; set => _hapticValue = value; }

    /// <summary>Checks the values a level designer set: an empty button slot takes the button of this object.</summary>
    public void OnValidate()
    {
        if (_button is null) Button = GetComponent<Button>();
    }

    protected override void Awake()
    {
        // A button left unassigned in the scene is the one on this object, as in the editor.
        _button ??= GetComponent<Button>();
        Listen();
    }

    protected override void OnDestroy() => StopListening();

    private void Clicked() => HapticBroker.Vibrate(_hapticValue);

    private void Listen()
    {
        if (_button is null || _listening) return;
        _button.OnClick.AddListener(Clicked);
        _listening = true;
    }

    private void StopListening()
    {
        if (_button is null || !_listening) return;
        _button.OnClick.RemoveListener(Clicked);
        _listening = false;
    }
}
