using System.CommandLine;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Authoring;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall author curve</c>: a row of dominoes along a smooth curve through the given points on the
/// table, each facing the one before it, optionally shaded from --from to --to.
/// </summary>
public static class AuthorCurveCommand
{
    public static Command Create(CommandContext context)
    {
        var options = new CurveOptions(pointsRequired: true);
        var (tries, table, output) = AuthorCommand.StageOptions();
        var curve = new Command("curve", "Write a stage of dominoes laid along a curve through points on the table");
        options.AddTo(curve);
        foreach (var o in new Option[] { tries, table, output }) curve.Options.Add(o);
        curve.SetAction(parse => context.Guard(parse, _ => AuthorCommand.Guarded(context, () =>
        {
            var layout = options.Read(parse);
            return AuthorCommand.WriteStage(context, parse.GetValue(tries), parse.GetValue(table) ?? "", parse.GetValue(output) ?? "",
                stage => AuthorLayouts.LayCurve(stage, layout));
        })));
        return curve;
    }
}

/// <summary>The curve generator's options, shared by <c>author curve</c> and <c>edit</c>.</summary>
internal sealed class CurveOptions
{
    /// <summary>Closer than this, dominoes 0.18 thick cannot stand apart.</summary>
    public const float MinStep = 0.05f;
    /// <summary>The editor's curve when none is given: a gentle S down the middle of the table.</summary>
    public const string EditPoints = "-2,5 1.5,2 -1.5,-2 2,-6";

    public CurveOptions(bool pointsRequired)
    {
        Points = new Option<string?>("--points") { Description = "Points the curve passes through, \"x,z x,z ...\" on the table (its centre is 0,0; the player's end is +z); at least two" + (pointsRequired ? "" : $" (default \"{EditPoints}\")"), Required = pointsRequired };
        Step = new Option<float>("--step") { Description = "Distance between dominoes (default 0.5); with equal steps it is fitted so the last domino stands a whole step on, and the fitted step is printed", DefaultValueFactory = _ => 0.5f };
        ExactStep = new Option<bool>("--exact-step") { Description = "Keep --step as given: refuse a curve whose last domino would stand short instead of fitting the step to the curve" };
        NoEqualSteps = new Option<bool>("--no-equal-steps") { Description = "Sample the curve at evenly spaced parameter values instead of walking it a step at a time (no shading)" };
        From = new Option<string?>("--from") { Description = "R,G,B,A (0 to 1) of every domino, and the start of the shading (default 0.5,0.5,0.5,1)" };
        To = new Option<string?>("--to") { Description = "R,G,B,A the shading ends in (default 0,0,0,1: black, no shading)" };
    }

    public Option<string?> Points { get; }
    public Option<float> Step { get; }
    public Option<bool> NoEqualSteps { get; }
    public Option<bool> ExactStep { get; }
    public Option<string?> From { get; }
    public Option<string?> To { get; }

    public void AddTo(Command command)
    {
        foreach (var o in new Option[] { Points, Step, ExactStep, NoEqualSteps, From, To }) command.Options.Add(o);
    }

    /// <summary>The curve request the options describe; throws <see cref="UsageException"/> at the first bad value.</summary>
    public CurveLayout Read(ParseResult parse)
    {
        var spots = AuthorArguments.ParsePoints("--points", parse.GetValue(Points) ?? EditPoints);
        float step = parse.GetValue(Step);
        if (!(float.IsFinite(step) && step >= MinStep))
            throw new UsageException($"--step must be at least {AuthorArguments.F(MinStep)}, got {AuthorArguments.F(step)}");
        var from = parse.GetValue(From);
        var to = parse.GetValue(To);
        var colorFrom = from is null ? CurveGenerator.DefaultColorFrom : AuthorArguments.ParseColor("--from", from);
        var colorTo = to is null ? Color.Black : AuthorArguments.ParseColor("--to", to);
        return new CurveLayout(spots, step, !parse.GetValue(NoEqualSteps), colorFrom, colorTo, FromGiven: from is not null, ExactStep: parse.GetValue(ExactStep));
    }
}
