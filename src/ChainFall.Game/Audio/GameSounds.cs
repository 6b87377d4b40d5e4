using ChainFall.Engine.Core;
using ChainFall.Engine.Audio;
using ChainFall.Engine.Input;
using ChainFall.Engine.Storage;
using ChainFall.Engine.UI;

namespace ChainFall.Game.Audio;

/// <summary>
/// What the game sounds like, for the whole run: the clips of <see cref="SoundBank"/>, the player's
/// sound switch (stored as "True" or "False" under "soundOn"), and the rules that keep a fast chain
/// pleasant: dominoes knocking in one frame make one clack, as loud, as high and as bright as the hardest
/// knock among them, with a small spread of pitch that never repeats; a softer knock in the very next
/// frame is the same knock settling and merges into it.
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
    /// <summary>A firm knock of a running chain, units per second: the loudness the other sounds are matched to.</summary>
    public const float FirmKnock = 2.5f;
    /// <summary>The pitch of the softest and of the hardest knock, before the spread.</summary>
    public const float SoftestPitch = 0.92f;
    public const float HardestPitch = 1.06f;
    /// <summary>Each clack's pitch moves by up to this much either way, drawn afresh every time.</summary>
    public const float PitchSpread = 0.03f;

    private readonly GameRuntime _runtime;
    private readonly IPreferenceStore _store;
    private readonly IDisposable _frameHook;
    private readonly IDisposable _tapHook;
    private bool _isOn;
    private float _pendingKnock = -1f;
    private long _frame;
    private long _lastClackFrame = long.MinValue;
    private float _lastClackStrength;
    // The sounds' own generator, so that how a clack is varied never touches the game's play.
    private uint _spread = 0x9E3779B9u;

    private GameSounds(GameRuntime runtime, IPreferenceStore store, SoundBank bank)
    {
        _runtime = runtime;
        _store = store;
        Bank = bank;
        _isOn = !string.Equals(store.GetString(SoundOnKey, "True"), "False", StringComparison.OrdinalIgnoreCase);
        // Taps are heard as the finger comes down, before the button has done anything.
        _tapHook = runtime.Hook(FramePhase.Update, HearTap, -100);
        _frameHook = runtime.Hook(FramePhase.LateUpdate, PlayPendingClack);
    }

    /// <summary>Registers the run's sounds on the runtime, made of <paramref name="bank"/> (a new one when null: it is made ahead where the start overlaps it).</summary>
    public static GameSounds Install(GameRuntime runtime, IPreferenceStore store, SoundBank? bank = null)
    {
        var sounds = new GameSounds(runtime, store, bank ?? new SoundBank());
        runtime.SetService(sounds);
        return sounds;
    }

    /// <summary>The runtime's sounds, or null when none were installed (tools and tests stay silent).</summary>
    public static GameSounds? Of(GameRuntime runtime) => runtime.GetService<GameSounds>();

    public SoundBank Bank { get; }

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
        _pendingKnock = MathF.Max(_pendingKnock, Strength(speed));
    }

    /// <summary>How hard a knock at <paramref name="speed"/> is: 0 for the softest heard, 1 from <see cref="LoudestKnock"/> up.</summary>
    public static float Strength(float speed) => Math.Clamp((speed - QuietestKnock) / (LoudestKnock - QuietestKnock), 0f, 1f);

    /// <summary>How loud a knock at <paramref name="speed"/> clacks: from <see cref="QuietestClackVolume"/> up to 1.</summary>
    public static float ClackVolume(float speed) => VolumeOf(Strength(speed));

    /// <summary>The pitch of a knock of <paramref name="strength"/> before the spread.</summary>
    public static float ClackPitch(float strength) => SoftestPitch + (HardestPitch - SoftestPitch) * strength;

    private static float VolumeOf(float strength) => QuietestClackVolume + (1f - QuietestClackVolume) * strength;

    public void CrystalCollected() => Play(Bank.Crystal, 1f, 1f);
    public void BombExploded() => Play(Bank.Bomb, 1f, 1f);
    public void Tap() => Play(Bank.Tap, 1f, 1f);
    public void StageWon() => Play(Bank.StageWon, 1f, 1f);
    public void LevelWon() => Play(Bank.LevelWon, 1f, 1f);
    public void StageLost() => Play(Bank.StageLost, 1f, 1f);

    private void PlayPendingClack()
    {
        _frame++;
        if (_pendingKnock < 0f) return;
        float strength = _pendingKnock;
        _pendingKnock = -1f;
        if (_frame == _lastClackFrame + 1 && strength <= _lastClackStrength) return;
        _lastClackFrame = _frame;
        _lastClackStrength = strength;
        Play(Bank.Clack(strength), VolumeOf(strength), ClackPitch(strength) + PitchSpread * NextSpread());
    }

    // −1..1, from a xorshift of the sounds' own.
    private float NextSpread()
    {
        _spread ^= _spread << 13;
        _spread ^= _spread >> 17;
        _spread ^= _spread << 5;
        return _spread / (float)uint.MaxValue * 2f - 1f;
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
