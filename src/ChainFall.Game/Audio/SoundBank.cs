using ChainFall.Engine.Audio;

namespace ChainFall.Game.Audio;

/// <summary>
/// The game's sounds, made in code once: wooden clacks for dominoes in shades from dull to bright, a
/// glassy chime for a crystal, a boom with a crack for a bomb, a soft pop for a tap, and three short
/// jingles for a won stage, a won level and a lost stage. Every clip peaks well below full scale, so
/// several at once do not clip, and every change of note keeps its phase, so none clicks.
/// </summary>
public sealed class SoundBank
{
    public const int Rate = ToneSynth.SampleRate;
    /// <summary>How many shades of clack there are, from a soft knock's dull one to a hard knock's bright one.</summary>
    public const int ClackShades = 4;

    private readonly AudioClip[] _clacks = Enumerable.Range(0, ClackShades).Select(i => MakeClack(i / (float)(ClackShades - 1), i)).ToArray();

    public AudioClip Crystal { get; } = MakeCrystal();
    public AudioClip Bomb { get; } = MakeBomb();
    public AudioClip Tap { get; } = MakeTap();
    public AudioClip StageWon { get; } = Jingle("stage won", 0.34f, (523.25f, 0f), (659.26f, 0.08f), (783.99f, 0.16f));
    public AudioClip LevelWon { get; } = Jingle("level won", 0.32f, (523.25f, 0f), (659.26f, 0.11f), (783.99f, 0.22f), (1046.5f, 0.33f), (1318.5f, 0.33f));
    // Down from G through E flat to a C minor chord: sad, and every interval of the chord a third or wider.
    public AudioClip StageLost { get; } = Jingle("stage lost", 0.3f, (392f, 0f), (311.13f, 0.16f), (261.63f, 0.32f), (311.13f, 0.32f), (392f, 0.32f));

    /// <summary>The clack of a knock of <paramref name="strength"/> (0 the softest heard, 1 the hardest): harder is brighter.</summary>
    public AudioClip Clack(float strength) => _clacks[Math.Clamp((int)MathF.Round(strength * (ClackShades - 1)), 0, ClackShades - 1)];

    /// <summary>Every clip, the clack's shades first.</summary>
    public IReadOnlyList<AudioClip> All => [.. _clacks, Crystal, Bomb, Tap, StageWon, LevelWon, StageLost];

    // A knock of two damped partials over a very short burst of noise: wood on wood. A brighter shade has
    // more of the upper partial and of the burst, and rings a little shorter.
    private static AudioClip MakeClack(float brightness, int shade)
    {
        var s = new float[(int)(0.07f * Rate)];
        var noise = new Noise(17);
        float upper = 0.25f + 0.5f * brightness, burst = 0.2f + 0.45f * brightness;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Sin(2 * MathF.PI * 1850f * t) * MathF.Exp(-t * (60f + 20f * brightness))
                       + upper * MathF.Sin(2 * MathF.PI * 3100f * t) * MathF.Exp(-t * 110f);
            float click = noise.Next() * MathF.Exp(-t * 400f);
            s[i] = 0.45f * (0.7f * body + burst * click) * Attack(i, 40) * Release(i, s.Length, 200);
        }
        return AudioClip.FromSamples($"clack {shade}", s, Rate);
    }

    // Two bell partials that rise a fifth: bright, short, pleasant to hear twenty times a stage. The
    // partials run on their own phases, so the step up is a change of note, not a jump of the wave.
    private static AudioClip MakeCrystal()
    {
        var s = new float[(int)(0.32f * Rate)];
        double phase = 0, overtone = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.06f ? 1318.5f : 1975.5f;
            phase += 2 * Math.PI * f / Rate;
            overtone += 2 * Math.PI * f * 2.76 / Rate;
            float bell = (float)Math.Sin(phase) + 0.35f * (float)Math.Sin(overtone) * MathF.Exp(-t * 30f);
            float onset = t < 0.06f ? 1f : MathF.Exp(-(t - 0.06f) * 12f);
            s[i] = CrystalLevel * bell * onset * Attack(i, 60) * Release(i, s.Length, 400);
        }
        return AudioClip.FromSamples("crystal", s, Rate);
    }

    // As loud as a firm clack: a chime is good news, not an alarm over the chain.
    private const float CrystalLevel = 0.095f;

    // A falling sine thump under filtered noise that dies away over half a second, and on top a crack of
    // mid-range noise in the first tenth of a second, which small speakers can play.
    private static AudioClip MakeBomb()
    {
        var s = new float[(int)(0.7f * Rate)];
        var noise = new Noise(91);
        float low = 0f, band = 0f, smooth = 0f, under = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 2 * Math.PI * (110f * MathF.Exp(-t * 5f) + 35f) / Rate;
            float n = noise.Next();
            low += (n - low) * 0.08f;
            band += (n - band) * 0.3f;          // noise below about 2.5 kHz, twice over for a steeper edge…
            smooth += (band - smooth) * 0.3f;
            under += (smooth - under) * 0.07f;  // …less what lies below about 500 Hz
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t * 6f);
            float rumble = low * 2.2f * MathF.Exp(-t * 4.5f);
            float crack = (smooth - under) * CrackLevel * MathF.Exp(-t * 14f);
            s[i] = (0.75f * thump + 0.6f * rumble + crack) * Attack(i, 80) * Release(i, s.Length, 800);
        }
        Normalise(s, BombPeak);
        return AudioClip.FromSamples("bomb", s, Rate);
    }

    private const float CrackLevel = 5f;
    private const float BombPeak = 0.55f;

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
        for (int i = 0; i < s.Length; i++) s[i] *= Release(i, s.Length, 1200);
        Normalise(s, peak);
        return AudioClip.FromSamples(name, s, Rate);
    }

    // Scales the samples so that the loudest is <paramref name="peak"/>.
    private static void Normalise(float[] s, float peak)
    {
        float loudest = 0f;
        for (int i = 0; i < s.Length; i++) loudest = MathF.Max(loudest, MathF.Abs(s[i]));
        if (loudest > 0f) for (int i = 0; i < s.Length; i++) s[i] *= peak / loudest;
    }

    // A rise shaped as half a cosine: it leaves the level and its slope smooth at both ends.
    private static float Attack(int i, int length) => i < length ? 0.5f - 0.5f * MathF.Cos(MathF.PI * i / length) : 1f;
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
