using ChainFall.Engine.Hosting;
using ChainFall.Authoring;
using ChainFall.Demos;
using ChainFall.Editor;
using ChainFall.Launch;

namespace ChainFall.Commands;

/// <summary>What every window command tells the player about its screenshots.</summary>
internal static class ScreenshotReports
{
    /// <summary>Prints where each screenshot of <paramref name="window"/> went, or on stderr why it could not be saved.</summary>
    public static void ReportScreenshots(this CommandContext context, WindowHost window)
    {
        window.ScreenshotSaved += path => context.Output.WriteLine($"screenshot saved to {path}");
        window.ScreenshotFailed += message => context.Error.WriteLine($"chainfall: {message}");
    }
}
