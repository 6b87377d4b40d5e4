using ChainFall.Engine.Core;

namespace ChainFall.Engine.Audio;

/// <summary>Plays clips. The window provides a device player; headless runs and machines without sound get a silent one.</summary>
public interface IAudioPlayer
{
    /// <summary>False when sounds are not heard (no device, or headless).</summary>
    bool IsAvailable { get; }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1) and <paramref name="pitch"/> (1 = as made).</summary>
    void Play(AudioClip clip, float volume = 1f, float pitch = 1f);
}

/// <summary>Plays nothing, but counts what it was asked to play.</summary>
public sealed class SilentAudioPlayer : IAudioPlayer
{
    public bool IsAvailable => false;
    public int PlayCount { get; private set; }
    public AudioClip? LastClip { get; private set; }

    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayCount++;
        LastClip = clip;
    }
}

/// <summary>Finds the audio player of a runtime.</summary>
public static class AudioPlayers
{
    /// <summary>The runtime's player; a silent one is registered when there is none.</summary>
    public static IAudioPlayer For(GameRuntime runtime)
    {
        var player = runtime.GetService<IAudioPlayer>();
        if (player is null)
        {
            player = new SilentAudioPlayer();
            runtime.SetService(player);
        }
        return player;
    }
}
