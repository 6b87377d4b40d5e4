using ChainFall.Engine.Hosting;
using ChainFall.Launch;

namespace ChainFall.Cli;

/// <summary>The default action: play the game in a window.</summary>
public static class PlayCommand
{
    public static int Play(LaunchSettings settings, CommandContext context) => GameLaunch.Play(settings, context);
}
