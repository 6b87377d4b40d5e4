using System.Runtime.InteropServices;
using ChainFall.Engine.Diagnostics;
using Raylib_cs;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Audio;

/// <summary>
/// Plays clips on the audio device through the graphics library. When no device opens (a machine
/// without a sound card) the game stays silent and says so once in the log. Each clip can sound a few
/// times at once; a further play restarts its oldest voice. Window only: headless runs open no device.
/// The device opens with the first sound, so a run that plays nothing never wakes the sound system, and
/// the sound system's own complaints (a machine without a sound card) are kept off stderr.
/// </summary>
public sealed unsafe class RaylibAudioPlayer : IAudioPlayer, IDisposable
{
    /// <summary>How many copies of one clip can sound at the same time.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> _sounds = new();
    private readonly DebugLog _log;
    private bool _tried, _open, _disposed;

    private RaylibAudioPlayer(DebugLog log) => _log = log;

    private bool EnsureOpen()
    {
        if (_tried || _disposed) return _open;
        _tried = true;
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        _open = Raylib.IsAudioDeviceReady();
        if (!_open) _log.Write("audio: no audio device is ready; the game plays without sound");
        return _open;
    }

    /// <summary>
    /// Makes this the runtime's player (the device opens with the first sound); while one is installed, a second
    /// call returns it instead of opening the device again.
    /// </summary>
    public static RaylibAudioPlayer Install(GameRuntime runtime)
    {
        if (runtime.GetService<IAudioPlayer>() is RaylibAudioPlayer { _disposed: false } existing) return existing;
        var player = new RaylibAudioPlayer(runtime.Log);
        runtime.SetService<IAudioPlayer>(player);
        return player;
    }

    /// <summary>Whether sounds can be heard; asking opens the device.</summary>
    public bool IsAvailable => EnsureOpen();

    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!EnsureOpen()) return;
        if (!_sounds.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _sounds[clip] = voices;
        }
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(sound);
    }

    private static Voices Load(AudioClip clip)
    {
        var samples = clip.Samples;
        short* data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++) data[i] = (short)(samples[i] * short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames; one channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var main = Raylib.LoadSoundFromWave(wave); // copies the samples
            var voices = new Voices(main);
            return voices;
        }
        finally { NativeMemory.Free(data); }
    }

    public void Dispose()
    {
        _disposed = true;
        if (!_open) return;
        foreach (var v in _sounds.Values) v.Unload();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private sealed class Voices
    {
        private readonly Sound[] _voices = new Sound[VoicesPerClip];
        private int _count, _next;

        public Voices(Sound main)
        {
            _voices[0] = main;
            _count = 1;
        }

        public Sound Next()
        {
            for (int i = 0; i < _count; i++)
                if (!Raylib.IsSoundPlaying(_voices[i])) return _voices[i];
            if (_count < _voices.Length) return _voices[_count++] = Raylib.LoadSoundAlias(_voices[0]);
            var oldest = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Unload()
        {
            for (int i = 1; i < _count; i++) Raylib.UnloadSoundAlias(_voices[i]);
            Raylib.UnloadSound(_voices[0]);
        }
    }
}
