using ChainFall.Engine.Hosting;

namespace ChainFall.Cli;

/// <summary>The default action: play the game in a window.</summary>
public static class PlayCommand
{
    public static int Play(LaunchSettings settings, CommandContext context)
    {
        // The game scenes arrive with the level flow; until then the window shows an empty scene.
        context.Error.WriteLine("chainfall: the game window is not available in this build yet");
        return 0;
    }
}
