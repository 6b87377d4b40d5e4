using ChainFall.Engine.Core;
using ChainFall.Engine.UI;

namespace ChainFall.Game.Audio;

/// <summary>
/// Ties a toggle to the game's sound switch: it shows the stored state whenever it appears and sets the
/// switch when the player flips it.
/// </summary>
public sealed class SoundToggle : Component
{
    private Toggle? _toggle;
    private readonly Action<bool> _flipped;
    private readonly Action<bool> _switched;

    public SoundToggle()
    {
        _flipped = on => GameSounds.Of(Runtime)?.Switch(on);
        _switched = on => _toggle?.SetIsOnWithoutNotify(on);
    }

    protected override void OnEnable()
    {
        _toggle ??= GetComponent<Toggle>();
        if (_toggle is null) return;
        var sounds = GameSounds.Of(Runtime);
        _toggle.SetIsOnWithoutNotify(sounds?.IsOn ?? false);
        _toggle.Interactable = sounds is not null;
        _toggle.OnValueChanged.AddListener(_flipped);
        if (sounds is not null) sounds.Switched += _switched;
    }

    protected override void OnDisable()
    {
        if (_toggle is null) return;
        _toggle.OnValueChanged.RemoveListener(_flipped);
        if (GameSounds.Of(Runtime) is { } sounds) sounds.Switched -= _switched;
    }
}
