using ChainFall.Testing;
using ChainFall.Commands;
using ChainFall.Engine.Rendering;

namespace ChainFall.Tests.Commands;

/// <summary>A window command asked for a screenshot it cannot save (run the tests under Xvfb).</summary>
[Collection(WindowCollection.Name)]
public class ScreenshotRunTests
{
    [WindowFact]
    public void AScreenshotThatCannotBeSavedEndsTheRunWithExitCode1AndTheReasonOnStderr()
    {
        // The folder asked for lies under a plain file, so it cannot be made.
        var blocker = Path.GetTempFileName();
        var path = Path.Combine(blocker, "shots", "ui.png");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        try
        {
            int code = ChainFallCommandLine.Run(["demo", "ui", "--screenshot", path, "--frames", "2"], stdout, stderr);

            Assert.Equal(1, code);
            Assert.Contains(path, stderr.ToString());
            Assert.DoesNotContain("screenshot saved", stdout.ToString());
        }
        finally { File.Delete(blocker); }
    }

    [WindowFact]
    public void AGameScreenshotWithoutFramesShowsTheGameOnceTheSplashHasFaded()
    {
        var folder = Directory.CreateTempSubdirectory("game-shot-").FullName;
        try
        {
            var path = Path.Combine(folder, "game.png");
            var stderr = new StringWriter();
            int code = ChainFallCommandLine.Run(["--data-dir", Path.Combine(folder, "data"), "--ads", "realistic", "--screenshot", path], new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());

            // The splash is a dark dusk-blue gradient from edge to edge; the first level is a bright meadow.
            var picture = Texture2D.LoadPng(path);
            int splash = 0;
            for (int y = 0; y < picture.Height; y += 4)
            for (int x = 0; x < picture.Width; x += 4)
            {
                var c = picture.GetPixel(x, y);
                if (c.B > c.R + 0.15f && 0.3f * c.R + 0.59f * c.G + 0.11f * c.B < 0.3f) splash++;
            }
            float share = splash / (float)(picture.Width / 4 * (picture.Height / 4));
            Assert.True(share < 0.1f, $"{share:P0} of the picture is the splash's dark blue");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
