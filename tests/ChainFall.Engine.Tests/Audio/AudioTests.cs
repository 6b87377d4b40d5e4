/*
 * Exercises clip creation, tone synthesis and playback, first with a headless host and then with
 * the device-backed player. Clips come from raw samples or from ToneSynth, and playback is judged
 * by what the player for the host's runtime recorded or logged. The device tests sit in a shared
 * collection so that they do not overlap with window tests.
 */
using ChainFall.Engine.Audio;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void AClipCopiesItsSamplesAndCleansOutOfRangeValues()
    {
        // One value for each case: 0.5 is in range and kept, 2 is clamped to 1, -3 to -1, and NaN
        // becomes 0.
        var source = new[] { 0.5f, 2f, -3f, float.NaN };
        var clip = AudioClip.FromSamples("blip", source, 22050);
        // Changing the source array after the clip is made must not reach the clip, so its first
        // sample is still expected to be 0.5.
        source[0] = 0f;
        Assert.Equal(new[] { 0.5f, 1f, -1f, 0f }, clip.Samples.ToArray());
        Assert.Equal(4f / 22050f, clip.LengthSeconds, 6);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(500_000)]
    public void AnImpossibleSampleRateIsRefusedNamingTheSound(int rate)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("crash", new[] { 0f }, rate));
        Assert.Contains("crash", ex.Message);
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("empty", ReadOnlySpan<float>.Empty, 44100));
    }

    [Fact]
    public void ATonePeaksNearItsVolumeAndStartsAndEndsSilent()
    {
        var clip = ToneSynth.Tone("tick", 880f, 0.1f, volume: 0.6f);
        var s = clip.Samples;
        // 0.1 seconds giving 4410 samples means that the tone is made at 44100 samples a second.
        Assert.Equal(4410, s.Length);
        float peak = 0;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.4f, 0.6f);
        Assert.Equal(0f, s[0]);
        Assert.True(MathF.Abs(s[^1]) < 0.01f);
    }

    [Fact]
    public void HeadlessSourcesPlayThroughASilentPlayer()
    {
        var host = new HeadlessHost();
        var source = new GameObject("ball").AddComponent<AudioSource>();
        source.Play(); // no clip: nothing
        source.Clip = ToneSynth.Tone("hit", 440f, 0.05f);
        // Out of range on purpose: the volume reads back as 1 below.
        source.Volume = 3f;
        source.Play();
        var player = Assert.IsType<SilentAudioPlayer>(AudioPlayers.For(host.Runtime));
        Assert.False(player.IsAvailable);
        Assert.Equal(1, player.PlayCount);
        Assert.Same(source.Clip, player.LastClip);
        Assert.Equal(1f, source.Volume);

        source.GameObject.SetActive(false);
        source.Play();
        Assert.Equal(1, player.PlayCount);
    }
}

/// <summary>
/// Opens the real audio device. It runs alone with the window tests: the sound system and a window
/// starting at the same moment on two threads have crashed the test process.
/// </summary>
[Collection(ChainFall.Testing.WindowCollection.Name)]
public class AudioDeviceTests
{
    [Fact]
    public void TheDevicePlayerSaysOnceWhenThereIsNoSoundAndStaysSilent()
    {
        var host = new HeadlessHost();
        using var player = RaylibAudioPlayer.Install(host.Runtime);
        var clip = ToneSynth.Tone("hit", 440f, 0.05f);
        // Two plays, because a message logged on each play would give two lines and fail the
        // Single check.
        player.Play(clip, 0.5f, 1.2f);
        player.Play(clip);
        var lines = host.Runtime.Log.RecentLines().Where(l => l.StartsWith("audio:")).ToList();
        if (player.IsAvailable) Assert.Empty(lines); // a machine with a sound card
        else Assert.Single(lines);
        Assert.Same(player, AudioPlayers.For(host.Runtime));
    }
}
