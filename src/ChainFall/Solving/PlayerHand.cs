namespace ChainFall.Solving;

/// <summary>
/// A person's aim: the shot they mean, slipped by an aim error (degrees) and a strength error (a share of the
/// drag's range), each drawn from a normal distribution with these standard deviations by a seeded
/// generator, so a run with the same seed makes the same slips. The average hand's figures and why they
/// are what they are stand in the README (Bots); they are never tuned to make stages look right.
/// </summary>
public sealed record PlayerHand(float AimError, float StrengthError)
{
    /// <summary>Degrees: a release a few pixels off on a drag of a few centimetres.</summary>
    public const float AverageAimError = 3f;
    /// <summary>Share of the drag's range: about a tenth of a full pull.</summary>
    public const float AverageStrengthError = 0.1f;

    public static PlayerHand Average { get; } = new(AverageAimError, AverageStrengthError);

    /// <summary>A hand of aim error <paramref name="degrees"/>, its strength error scaled the same way from the average hand's.</summary>
    public static PlayerHand WithAimError(float degrees) => new(degrees, AverageStrengthError * degrees / AverageAimError);

    /// <summary>The shot a person meaning <paramref name="meant"/> makes; the strength stays within the drag's range.</summary>
    public Shot Slip(Shot meant, Random random) => new(
        meant.Angle + AimError * Gaussian(random),
        Math.Clamp(meant.Strength + StrengthError * Gaussian(random), 0f, 1f));

    /// <summary>The generator of one player's run: the same stage, run and seed give the same slips.</summary>
    public static Random Generator(string stage, int run, int seed = 0)
    {
        // FNV-1a: string.GetHashCode differs between processes.
        uint h = 2166136261;
        foreach (char c in stage) h = (h ^ c) * 16777619;
        return new Random(unchecked((int)(h ^ (uint)(run * 7919) ^ (uint)(seed * 104729))));
    }

    private static float Gaussian(Random random)
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
