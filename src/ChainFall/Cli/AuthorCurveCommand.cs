/*
 * Turns the options of the curve command into a CurveLayout and has a stage written from it.
 * Create only declares the options and the handler; on a run, the handler first calls Read, which
 * throws at a bad value, and then gives AuthorCommand.WriteStage a callback that lays the
 * dominoes. That callback answers with a reason to refuse the stage, or null when it has none.
 * LayCurve has to come first in it, since the later checks use its cells and its spline.
 */
using System.CommandLine;
using ChainFall.Engine;
using ChainFall.Game.Grid.Authoring;

namespace ChainFall.Cli;

/// <summary>
/// <c>chainfall author curve</c>: a row of dominoes along a smooth curve through the given points on the
/// table, each facing the one before it, optionally shaded from --from to --to.
/// </summary>
public static class AuthorCurveCommand
{
    /// <summary>Closer than this, dominoes 0.18 thick cannot stand apart.</summary>
    public const float MinStep = 0.05f;

    public static Command Create(CommandContext context)
    {
        var points = new Option<string>("--points") { Description = "Points the curve passes through, \"x,z x,z ...\" on the table (its centre is 0,0; the player's end is +z); at least two", Required = true };
        var step = new Option<float>("--step") { Description = "Distance between dominoes (default 0.5)", DefaultValueFactory = _ => 0.5f };
        var noEqualSteps = new Option<bool>("--no-equal-steps") { Description = "Sample the curve at evenly spaced parameter values instead of walking it a step at a time (no shading)" };
        var from = new Option<string?>("--from") { Description = "R,G,B,A (0 to 1) of every domino, and the start of the shading (default 0.5,0.5,0.5,1)" };
        var to = new Option<string?>("--to") { Description = "R,G,B,A the shading ends in (default 0,0,0,1: black, no shading)" };
        var (tries, table, output) = AuthorCommand.StageOptions();
        var curve = new Command("curve", "Write a stage of dominoes laid along a curve through points on the table");
        foreach (var o in new Option[] { points, step, noEqualSteps, from, to, tries, table, output }) curve.Options.Add(o);
        curve.SetAction(parse => context.Guard(parse, _ => AuthorCommand.Guarded(context, () =>
        {
            // The option is phrased as a negative, so its value is flipped here: leaving
            // --no-equal-steps out gives equalSteps true.
            var layout = Read(parse.GetValue(points) ?? "", parse.GetValue(step), !parse.GetValue(noEqualSteps), parse.GetValue(from), parse.GetValue(to));
            return AuthorCommand.WriteStage(context, parse.GetValue(tries), parse.GetValue(table) ?? "", parse.GetValue(output) ?? "", stage =>
            {
                var (generator, cells) = AuthorLayouts.LayCurve(stage, layout);
                if (cells.Count == 0) return "the curve has no length: no domino to write";
                if (AuthorLayouts.OffTable(cells) is { } off) return off;
                var length = generator.Spline!.ApproximateLength(0f, 1f, CurveGenerator.LengthAccuracy);
                // A short last step only warns on stderr; the callback still returns null, so the
                // stage is not refused for it.
                if (AuthorLayouts.ShortLastStep(cells, layout, length) is { } warning) context.Error.WriteLine($"chainfall: warning: {warning}");
                return null;
            });
        })));
        return curve;
    }

    /// <summary>The curve request the options describe; throws <see cref="UsageException"/> at the first bad value.</summary>
    internal static CurveLayout Read(string points, float step, bool equalSteps, string? from, string? to)
    {
        var spots = AuthorArguments.ParsePoints("--points", points);
        // IsFinite sits inside the negated condition so that NaN and infinity are refused along
        // with small steps: 0.04 throws, 0.05 passes.
        if (!(float.IsFinite(step) && step >= MinStep))
            throw new UsageException($"--step must be at least {AuthorArguments.F(MinStep)}, got {AuthorArguments.F(step)}");
        var colorFrom = from is null ? CurveGenerator.DefaultColorFrom : AuthorArguments.ParseColor("--from", from);
        var colorTo = to is null ? Color.Black : AuthorArguments.ParseColor("--to", to);
        // FromGiven is kept apart because colorFrom already holds the default by now, so the
        // layout could not otherwise tell an omitted --from from one that repeats the default.
        return new CurveLayout(spots, step, equalSteps, colorFrom, colorTo, FromGiven: from is not null);
    }
}
