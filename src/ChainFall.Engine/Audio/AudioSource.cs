using ChainFall.Engine.Core;

namespace ChainFall.Engine.Audio;

/// <summary>A sound on a scene object: its clip, volume and pitch, played through the runtime's player.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume; }

    /// <summary>Playback speed and pitch, 0.1..4 (1 = as made).</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 4f) : _pitch; }

    /// <summary>Plays the clip once; nothing without a clip or while the component is inactive.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        AudioPlayers.For(Runtime).Play(Clip, _volume, _pitch);
    }

    /// <summary>Plays another clip once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        AudioPlayers.For(Runtime).Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), _pitch);
    }
}
