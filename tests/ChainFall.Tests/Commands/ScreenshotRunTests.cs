using ChainFall.Testing;
using ChainFall.Commands;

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
}
