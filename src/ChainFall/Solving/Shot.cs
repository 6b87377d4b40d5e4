using System.Globalization;
using System.Numerics;

namespace ChainFall.Solving;

/// <summary>
/// One shot as a player makes it: the aim, in degrees from straight up the table (positive to the
/// right, towards +x), and the strength, as a share of the drag's range (0 the shortest drag that fires,
/// 1 the longest the indicator reads).
/// </summary>
public readonly record struct Shot(float Angle, float Strength)
{
    /// <summary>The widest aim the solver tries either side of straight up the table.</summary>
    public const float MaxAngle = 75f;

    /// <summary>The unit direction on the table: straight up the table is −z, away from the player.</summary>
    public Vector3 Direction()
    {
        float radians = Angle * MathF.PI / 180f;
        return new Vector3(MathF.Sin(radians), 0f, -MathF.Cos(radians));
    }

    /// <summary>The drag length (the indicator's reading) this strength stands for.</summary>
    public float Power(float minimum, float maximum) => minimum + Math.Clamp(Strength, 0f, 1f) * (maximum - minimum);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Angle:+0.0;-0.0;0.0}° at {Strength * 100f:0}%");
}

/// <summary>An evenly spaced grid of shots: <see cref="Angles"/> aims over ±75° by <see cref="Strengths"/> strengths.</summary>
public sealed record ShotGrid(int Angles, int Strengths)
{
    /// <summary>The first shots of every stage.</summary>
    public static ShotGrid First { get; } = new(41, 8);

    /// <summary>The shots tried after an undecided first shot: coarser, since they are tried from many outcomes.</summary>
    public static ShotGrid Later { get; } = new(21, 4);

    public int Count => Angles * Strengths;

    public Shot this[int index] => At(index % Angles, index / Angles);

    public Shot At(int angle, int strength) => new(
        Angles == 1 ? 0f : -Shot.MaxAngle + 2f * Shot.MaxAngle * angle / (Angles - 1),
        Strengths == 1 ? 1f : strength / (float)(Strengths - 1));

    /// <summary>The grid's shots next to shot <paramref name="index"/> (sideways, along and across), none off the grid.</summary>
    public IEnumerable<int> Neighbours(int index)
    {
        int a = index % Angles, s = index / Angles;
        for (int ds = -1; ds <= 1; ds++)
            for (int da = -1; da <= 1; da++)
            {
                if (da == 0 && ds == 0) continue;
                int na = a + da, ns = s + ds;
                if (na >= 0 && na < Angles && ns >= 0 && ns < Strengths) yield return ns * Angles + na;
            }
    }
}
