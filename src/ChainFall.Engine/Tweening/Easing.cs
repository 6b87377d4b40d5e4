/*
 * Turns linear progress into the curve chosen by an Ease value, and curve names given as text into
 * those values. Evaluate clamps the progress and picks a formula by a switch; the polynomial
 * families share In, Out and InOut, which rest on Pow, and the bounce curves share OutBounce.
 * Parse wraps TryParse and throws where that returns false. No mutable state is kept, so calls may
 * come in any order.
 */
namespace ChainFall.Engine.Tweening;

/// <summary>The easing functions: progress 0..1 in, eased progress out (back and elastic overshoot).</summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// A factor inside the sine, not a length of time: applied to 10t, 2π/3 gives one full swing
    /// per 0.3 of progress; 2π/4.5 applied to 20t gives one per 0.225.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress for <paramref name="t"/>, which is clamped to 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The circular roots need this range: t = 1.2 would make InCirc take the root of −0.44 and
        // return NaN. It also makes the ends exactly 0 and 1, as the equality tests below require.
        t = t <= 0f ? 0f : t >= 1f ? 1f : t;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            // The exponential curves never reach 0 or 1 by themselves, so the ends are pinned.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;
            // The squared term wins at first, so the value dips below 0 (about −0.088 at t = 0.5)
            // before it reaches 2.70158 − 1.70158 = 1.
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
                return t < 0.5f
                    ? 4f * t * t * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f;
            case Ease.InElastic:
                // Unpinned, the decaying sine would still be about −0.0005 at t = 0.
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // Each half is a bounce at double speed and half height: t = 0.25 gives (1 −
                // OutBounce(0.5)) / 2, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing");
        }
    }

    /// <summary>
    /// The easing called <paramref name="name"/>, such as "OutBounce" or "InOutCubic", in any letter
    /// case; the long family names ("InOutQuadratic", "OutExponential") and an "ease" prefix are accepted.
    /// </summary>
    /// <exception cref="FormatException">The name is no easing; the message names it.</exception>
    public static Ease Parse(string name) =>
        TryParse(name, out var ease)
            ? ease
            : throw new FormatException($"'{name}' is not an easing; use a name such as Linear, OutQuad, InOutCubic or OutBounce");

    /// <summary>Looks an easing up by name (see <see cref="Parse"/>); false when there is none of that name.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        // A failed lookup leaves Linear here, itself a valid curve, so callers must go by the
        // return value.
        ease = default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim();
        // The prefix goes before the letter check and the enum lookup; the bare word "ease" is
        // kept whole and then matches no member.
        if (s.StartsWith("ease", StringComparison.OrdinalIgnoreCase) && s.Length > 4) s = s[4..];
        foreach (char c in s)
            if (!char.IsAsciiLetter(c)) return false; // Enum.TryParse would take "3" or "InQuad,OutQuad"
        s = s.Replace("Quadratic", "Quad", StringComparison.OrdinalIgnoreCase)
             .Replace("Quartic", "Quart", StringComparison.OrdinalIgnoreCase)
             .Replace("Quintic", "Quint", StringComparison.OrdinalIgnoreCase)
             .Replace("Exponential", "Expo", StringComparison.OrdinalIgnoreCase)
             .Replace("Circular", "Circ", StringComparison.OrdinalIgnoreCase);
        return Enum.TryParse(s, ignoreCase: true, out ease);
    }

    private static float In(float t, int power) => Pow(t, power);

    private static float Out(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// The factor 2^(power − 1) makes both halves meet at 0.5: for power 3, 4 × 0.125 = 0.5 on the
    /// left and 1 − 1 / 2 on the right.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(2f - 2f * t, power) / 2f;

    /// <summary>
    /// Multiplies power − 1 times, so power must be at least 1; InOut reaches that lowest case with
    /// Pow(2, 1) for the quadratic curve.
    /// </summary>
    private static float Pow(float x, int power)
    {
        float r = x;
        for (int i = 1; i < power; i++) r *= x;
        return r;
    }

    private static float OutBounce(float t)
    {
        // Four parabolas with the same steepness. As n is d squared, the first reaches 1 at t =
        // 1/d; each later one is centred by shifting t and raised so that it also touches 1 where
        // it meets its neighbour or ends. At t = 0.5 the second arc gives about 0.0156 + 0.75 =
        // 0.766.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
