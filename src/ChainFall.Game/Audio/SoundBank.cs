using ChainFall.Engine.Audio;

namespace ChainFall.Game.Audio;

/// <summary>
/// The game's sounds, made in code once: a wooden clack for dominoes, a glassy chime for a crystal, a
/// low boom for a bomb, a soft pop for a tap, and three short jingles for a won stage, a won level and
/// a lost stage. Every clip peaks well below full scale, so several at once do not clip.
/// </summary>
public sealed class SoundBank
{
    public const int Rate = ToneSynth.SampleRate;

    public AudioClip Clack { get; } = MakeClack();
    public AudioClip Crystal { get; } = MakeCrystal();
    public AudioClip Bomb { get; } = MakeBomb();
    public AudioClip Tap { get; } = MakeTap();
    public AudioClip StageWon { get; } = Jingle("stage won", 0.34f, (523.25f, 0f), (659.26f, 0.08f), (783.99f, 0.16f));
    public AudioClip LevelWon { get; } = Jingle("level won", 0.32f, (523.25f, 0f), (659.26f, 0.11f), (783.99f, 0.22f), (1046.5f, 0.33f), (1318.5f, 0.33f));
    public AudioClip StageLost { get; } = Jingle("stage lost", 0.3f, (392f, 0f), (329.63f, 0.16f), (261.63f, 0.32f), (246.94f, 0.32f));

    // A knock of two damped partials over a very short burst of noise: wood on wood.
    private static AudioClip MakeClack()
    {
        var s = new float[(int)(0.07f * Rate)];
        var noise = new Noise(17);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Sin(2 * MathF.PI * 1850f * t) * MathF.Exp(-t * 70f)
                       + 0.6f * MathF.Sin(2 * MathF.PI * 3100f * t) * MathF.Exp(-t * 110f);
            float click = noise.Next() * MathF.Exp(-t * 400f);
            s[i] = 0.45f * (0.7f * body + 0.5f * click) * Attack(i, 40);
        }
        return AudioClip.FromSamples("clack", s, Rate);
    }

    // Two bell partials that rise a fifth: bright, short, pleasant to hear twenty times a stage.
    private static AudioClip MakeCrystal()
    {
        var s = new float[(int)(0.32f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.06f ? 1318.5f : 1975.5f;
            float bell = MathF.Sin(2 * MathF.PI * f * t) + 0.35f * MathF.Sin(2 * MathF.PI * f * 2.76f * t) * MathF.Exp(-t * 30f);
            float onset = t < 0.06f ? 1f : MathF.Exp(-(t - 0.06f) * 12f);
            s[i] = 0.28f * bell * onset * Attack(i, 60) * Release(i, s.Length, 400);
        }
        return AudioClip.FromSamples("crystal", s, Rate);
    }

    // A falling sine thump under filtered noise that dies away over half a second.
    private static AudioClip MakeBomb()
    {
        var s = new float[(int)(0.7f * Rate)];
        var noise = new Noise(91);
        float low = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 2 * Math.PI * (110f * MathF.Exp(-t * 5f) + 35f) / Rate;
            low += (noise.Next() - low) * 0.08f;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t * 6f);
            float rumble = low * 2.2f * MathF.Exp(-t * 4.5f);
            s[i] = 0.5f * (0.75f * thump + 0.6f * rumble) * Attack(i, 80) * Release(i, s.Length, 800);
        }
        return AudioClip.FromSamples("bomb", s, Rate);
    }

    private static AudioClip MakeTap() => ToneSynth.Tone("tap", 880f, 0.06f, 0.25f, 620f);

    // Notes (frequency, start in seconds) of soft plucked tones, each ringing out under the next; the
    // sum is scaled so that its loudest sample is <paramref name="peak"/>, however many notes overlap.
    private static AudioClip Jingle(string name, float peak, params (float hz, float at)[] notes)
    {
        float end = 0f;
        foreach (var (_, at) in notes) end = MathF.Max(end, at);
        var s = new float[(int)((end + 0.45f) * Rate)];
        foreach (var (hz, at) in notes)
        {
            int start = (int)(at * Rate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                float tone = MathF.Sin(2 * MathF.PI * hz * t) + 0.25f * MathF.Sin(2 * MathF.PI * hz * 2f * t);
                s[i] += tone * MathF.Exp(-t * 5.5f) * Attack(i - start, 90);
            }
        }
        float loudest = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= Release(i, s.Length, 1200);
            loudest = MathF.Max(loudest, MathF.Abs(s[i]));
        }
        for (int i = 0; i < s.Length; i++) s[i] *= peak / loudest;
        return AudioClip.FromSamples(name, s, Rate);
    }

    private static float Attack(int i, int length) => i < length ? i / (float)length : 1f;
    private static float Release(int i, int count, int length) => count - i < length ? (count - i) / (float)length : 1f;

    // A fixed-seed generator: the same sounds every run.
    private struct Noise(uint seed)
    {
        private uint _state = seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
