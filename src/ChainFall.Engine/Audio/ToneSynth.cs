namespace ChainFall.Engine.Audio;

/// <summary>Makes short clips in code: tones with a soft start and an exponential fade, for clicks and chimes.</summary>
public static class ToneSynth
{
    /// <summary>Samples per second of the clips made here.</summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// A sine tone of <paramref name="frequency"/> Hz lasting <paramref name="seconds"/>, peaking at
    /// <paramref name="volume"/>, that glides to <paramref name="endFrequency"/> when given. It rises over
    /// 5 ms into its fade, which dies away to silence at the end, so it starts and stops without a click:
    /// the rise multiplies the fade rather than handing over to it, which would drop the level in one sample.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, float? endFrequency = null)
    {
        if (!(frequency > 0) || !(seconds > 0) || !float.IsFinite(seconds) || seconds > 10f)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"tone '{name}': frequency and length must be positive (length up to 10 s)");
        int count = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new float[count];
        float f1 = endFrequency ?? frequency;
        int attack = Math.Min(count / 2, SampleRate / 200);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / count;
            float f = frequency + (f1 - frequency) * t;
            phase += 2 * Math.PI * f / SampleRate;
            float rise = i < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attack) : 1f;
            float envelope = rise * MathF.Exp(-4f * t) * (1f - t);
            samples[i] = volume * envelope * (float)Math.Sin(phase);
        }
        return AudioClip.FromSamples(name, samples, SampleRate);
    }
}
