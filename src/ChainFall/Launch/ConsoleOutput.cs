using ChainFall.Engine.Hosting;

namespace ChainFall.Launch;

/// <summary>Where a run prints: its results on <see cref="Output"/>, its complaints on <see cref="Error"/>.</summary>
public class ConsoleOutput(TextWriter output, TextWriter error)
{
    public TextWriter Output { get; } = output;
    public TextWriter Error { get; } = error;

    /// <summary>Prints where each screenshot of <paramref name="window"/> went, or on stderr why it could not be saved.</summary>
    public void ReportScreenshots(WindowHost window)
    {
        window.ScreenshotSaved += path => Output.WriteLine($"screenshot saved to {path}");
        window.ScreenshotFailed += message => Error.WriteLine($"chainfall: {message}");
    }
}
