using ChainFall.Engine.Core;
using ChainFall.Engine.Audio;
using ChainFall.Engine.Input;
using ChainFall.Engine.Storage;
using ChainFall.Engine.UI;

namespace ChainFall.Game.Audio;

/// <summary>
/// What the game sounds like, for the whole run: the clips of <see cref="SoundBank"/>, the player's
/// sound switch (stored as "True" or "False" under "soundOn"), and the rules that keep a fast chain
/// pleasant: dominoes knocking in one frame make one clack, as loud as the hardest knock among them.
/// Found on the runtime (<see cref="Of"/>) by the stage's pieces, as the haptics are; without one
/// installed the game is silent.
/// </summary>
public sealed class GameSounds : IDisposable
{
    public const string SoundOnKey = "soundOn";
    /// <summary>Knocks slower than this (units per second) are dominoes settling, not clacks.</summary>
    public const float QuietestKnock = 0.35f;
    /// <summary>Knocks this fast or faster clack at full volume.</summary>
    public const float LoudestKnock = 4f;
    public const float QuietestClackVolume = 0.15f;

    private readonly GameRuntime _runtime;
    private readonly IPreferenceStore _store;
    private readonly IDisposable _frameHook;
    private readonly IDisposable _tapHook;
    private bool _isOn;
    private float _pendingClack;
    private int _clacks;

    private GameSounds(GameRuntime runtime, IPreferenceStore store)
    {
        _runtime = runtime;
        _store = store;
        _isOn = !string.Equals(store.GetString(SoundOnKey, "True"), "False", StringComparison.OrdinalIgnoreCase);
        // Taps are heard as the finger comes down, before the button has done anything.
        _tapHook = runtime.Hook(FramePhase.Update, HearTap, -100);
        _frameHook = runtime.Hook(FramePhase.LateUpdate, PlayPendingClack);
    }

    /// <summary>Makes the run's sounds and registers them on the runtime.</summary>
    public static GameSounds Install(GameRuntime runtime, IPreferenceStore store)
    {
        var sounds = new GameSounds(runtime, store);
        runtime.SetService(sounds);
        return sounds;
    }

    /// <summary>The runtime's sounds, or null when none were installed (tools and tests stay silent).</summary>
    public static GameSounds? Of(GameRuntime runtime) => runtime.GetService<GameSounds>();

    public SoundBank Bank { get; } = new();

    /// <summary>The player's switch; a change is stored at once.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            _store.SetString(SoundOnKey, value ? "True" : "False");
        }
    }

    /// <summary>Raised when <see cref="IsOn"/> changes, so that every switch on screen shows it.</summary>
    public event Action<bool>? Switched;

    /// <summary>Sets the switch and tells the switches on screen.</summary>
    public void Switch(bool on)
    {
        if (_isOn == on) return;
        IsOn = on;
        Switched?.Invoke(on);
    }

    /// <summary>A domino knocked against something at <paramref name="speed"/> units per second.</summary>
    public void Knock(float speed)
    {
        if (!(speed >= QuietestKnock)) return;
        _pendingClack = MathF.Max(_pendingClack, ClackVolume(speed));
    }

    /// <summary>How loud a knock at <paramref name="speed"/> clacks: from <see cref="QuietestClackVolume"/> up to 1.</summary>
    public static float ClackVolume(float speed)
    {
        float t = Math.Clamp((speed - QuietestKnock) / (LoudestKnock - QuietestKnock), 0f, 1f);
        return QuietestClackVolume + (1f - QuietestClackVolume) * t;
    }

    public void CrystalCollected() => Play(Bank.Crystal, 1f, 1f);
    public void BombExploded() => Play(Bank.Bomb, 1f, 1f);
    public void Tap() => Play(Bank.Tap, 1f, 1f);
    public void StageWon() => Play(Bank.StageWon, 1f, 1f);
    public void LevelWon() => Play(Bank.LevelWon, 1f, 1f);
    public void StageLost() => Play(Bank.StageLost, 1f, 1f);

    private void PlayPendingClack()
    {
        if (_pendingClack <= 0f) return;
        float volume = _pendingClack;
        _pendingClack = 0f;
        // A slight change of pitch from clack to clack keeps a long chain from sounding like a machine.
        float pitch = 0.94f + 0.04f * (_clacks++ % 4);
        Play(Bank.Clack, volume, pitch);
    }

    private void HearTap()
    {
        var pointer = PointerInput.For(_runtime);
        if (!pointer.WentDownThisFrame || !pointer.Data.HitIsUi) return;
        if (pointer.Data.PointerPress?.GetComponent<Selectable>() is { } control && control.IsInteractable()) Tap();
    }

    private void Play(AudioClip clip, float volume, float pitch)
    {
        if (_isOn) AudioPlayers.For(_runtime).Play(clip, volume, pitch);
    }

    public void Dispose()
    {
        _tapHook.Dispose();
        _frameHook.Dispose();
    }
}
