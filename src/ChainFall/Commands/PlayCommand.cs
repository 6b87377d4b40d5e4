using System.CommandLine;
using ChainFall.Launch;

namespace ChainFall.Commands;

/// <summary>The default action: play the game in a window, or with --headless without one.</summary>
public static class PlayCommand
{
    public static int Play(ParseResult parse, PlayOptions options, LaunchSettings settings, CommandContext context)
    {
        PlayChoices choices;
        try { choices = options.Read(parse, context.Options); }
        catch (UsageException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
        return choices.Headless ? HeadlessLaunch.Run(settings, choices, context) : GameLaunch.Play(settings, choices, context);
    }
}
