using System.CommandLine;
using System.Globalization;
using System.Numerics;
using ChainFall.Demos;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall demo aim FILE</c>: a stage file on its table with a ball to shoot: drag back from the ball
/// to aim and release to fire; a new ball waits once the shot settles, R sets the stage up again.
/// <c>--aim DX,DY</c> drags the ball by itself (pixels, y up: negative pulls towards the player) and holds
/// it there, for screenshots of aiming; <c>--fire</c> then releases.
/// </summary>
public static class DemoAimCommand
{
    public static Command Create(CommandContext context)
    {
        var file = new Argument<string>("FILE") { Description = "The stage file to play" };
        var scheme = new Option<string?>("--scheme") { Description = "Name of a scheme of the catalogue whose sky, light, indicator colour and postfixes to use (default: the first level's)" };
        var aim = new Option<string?>("--aim") { Description = "Drag the ball by itself to DX,DY pixels from it and hold (y up; negative pulls towards the player)" };
        var fire = new Option<bool>("--fire") { Description = "With --aim: release once the drag is made" };
        var command = new Command("aim", "Shoot balls at a stage: drag back from the ball to aim, release to fire");
        command.Arguments.Add(file);
        command.Options.Add(scheme);
        command.Options.Add(aim);
        command.Options.Add(fire);
        command.SetAction(parse => context.Guard(parse, settings =>
        {
            Vector2? drag = null;
            if (parse.GetValue(aim) is { } text)
            {
                if (ParseOffset(text) is not { } offset)
                {
                    context.Error.WriteLine($"chainfall: --aim wants two numbers of pixels as DX,DY, got '{text}'");
                    return 2;
                }
                drag = offset;
            }
            else if (parse.GetValue(fire))
            {
                context.Error.WriteLine("chainfall: --fire releases a scripted drag; give it with --aim DX,DY");
                return 2;
            }
            return DemoStageCommand.Run(settings, context, parse.GetValue(file) ?? "", parse.GetValue(scheme), pushAt: null,
                scene => DemoAimScene.Build(scene, context.Output, drag, parse.GetValue(fire)));
        }));
        return command;
    }

    internal static Vector2? ParseOffset(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 2) return null;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)) return null;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y)) return null;
        return new Vector2(x, y);
    }
}
