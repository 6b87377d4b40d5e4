namespace ChainFall.Engine.Audio;

/// <summary>
/// A short mono sound held as samples in −1..1 at a sample rate, made in code (see
/// <see cref="ToneSynth"/>). Plain data: the audio device gets its own copy when it first plays it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public float LengthSeconds => (float)_samples.Length / SampleRate;
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>
    /// A clip from <paramref name="samples"/> (copied; values are clamped to −1..1 and non-finite ones
    /// become silence) at <paramref name="sampleRate"/> samples a second (8000 to 192000).
    /// </summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"sound '{name}': the sample rate must be 8000 to 192000 per second");
        if (samples.IsEmpty) throw new ArgumentException($"sound '{name}' has no samples", nameof(samples));
        var copy = new float[samples.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            float s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, sampleRate);
    }

    public override string ToString() => $"AudioClip({Name}, {LengthSeconds:0.###} s)";
}
