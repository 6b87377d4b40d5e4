using System.Numerics;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid.Authoring;

/// <summary>
/// Works out, without making a domino, what an equal-steps walk along a spline lays: how many dominoes
/// and how far the last stands from the one before it. The walk ends at the curve's end however little
/// of the last step is left, so a step that does not fit the curve leaves the last domino standing in
/// the one before it; <see cref="Fit"/> finds the step nearest the asked one that ends a whole step on.
/// </summary>
public static class CurveSteps
{
    /// <summary>A last domino closer than this share of a step to the one before it stands in it.</summary>
    public const float PlayableLastGap = 0.5f;

    private const int FitRounds = 40;

    /// <summary>What a walk in steps of <paramref name="step"/> lays; it stops counting above <paramref name="most"/>.</summary>
    public readonly record struct Walked(int Count, float LastGap);

    /// <summary>The dominoes a walk of <paramref name="step"/> would lay (at most <paramref name="most"/> + 1 are counted).</summary>
    public static Walked Walk(Spline spline, float step, int most)
    {
        float t = 0f;
        int count = 0;
        Vector3 previous = default, point = default;
        do
        {
            previous = point;
            point = spline.Advance(ref t, step, CurveGenerator.AdvanceAccuracy);
            count++;
        }
        while (t < 1f && count <= most);
        return new Walked(count, count >= 2 ? Vector3.Distance(previous, point) : 0f);
    }

    /// <summary>True when the last domino of <paramref name="walked"/> stands a playable distance from the one before it.</summary>
    public static bool EndsWell(Walked walked, float step) => walked.Count < 2 || walked.LastGap >= step * PlayableLastGap;

    /// <summary>
    /// The step closest to <paramref name="step"/> whose walk ends with its last domino about a whole step
    /// from the one before it, or null when the curve takes fewer than two such steps. The number of steps
    /// is the curve's length over the asked step, rounded; the step is then found by halving the range
    /// between one that lays a domino too many and one that does not.
    /// </summary>
    public static float? Fit(Spline spline, float step, float length, int most)
    {
        int whole = (int)Math.Min(most, Math.Round(length / step));
        if (whole < 2) return null;
        // Each step covers at least its own length of curve, so whole steps of a little over length / whole reach the end.
        float high = length / whole * 1.02f;
        float low = length / (whole + 1) * 0.9f;
        for (int i = 0; i < 8 && Walk(spline, high, most).Count > whole; i++) high *= 1.1f;
        for (int i = 0; i < 8 && Walk(spline, low, most).Count <= whole; i++) low *= 0.8f;
        for (int i = 0; i < FitRounds && high - low > high * 1e-6f; i++)
        {
            float middle = (low + high) / 2f;
            if (Walk(spline, middle, most).Count > whole) low = middle;
            else high = middle;
        }
        return EndsWell(Walk(spline, high, most), high) ? high : null;
    }
}
