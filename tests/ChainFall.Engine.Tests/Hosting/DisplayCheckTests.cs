/*
 * Tests the check made before a window is opened, where WindowDisplay.Problem returns null or a
 * message for the user, and how WindowLog.IsOpenFailure tells fatal reports from harmless ones.
 */
using ChainFall.Engine.Hosting;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Hosting;

public class DisplayCheckTests
{
    [XvfbFact]
    public void TheDisplayCheckStaysConnectedSoAServerThatResetsOnItsLastClientKeepsRunning()
    {
        // -terminate makes the reset visible: the server exits as soon as its last client leaves.
        using var server = PrivateXvfb.Start("-terminate");

        Assert.Null(WindowDisplay.Problem(server.Display, null));
        // The second call shows that the server still accepts a check after the first one.
        Assert.Null(WindowDisplay.Problem(server.Display, null));

        // WaitForExit returns false when the time runs out, so a passing run waits the full 1.5
        // seconds.
        Assert.False(server.Process.WaitForExit(1500), "the X server reset (and exited) after the display check closed its connection");
    }

    [Fact]
    public void ADisplayThatRefusesTheCheckIsNamedWithTheXvfbHint()
    {
        var problem = WindowDisplay.Problem(":" + 65000, null);
        if (problem is null) return;   // no Xlib on this machine: the window itself is left to decide
        Assert.Equal($"cannot connect to the display ':65000'; {WindowDisplay.XvfbHint}", problem);
        Assert.StartsWith("no display to open a window on", WindowDisplay.Problem(null, null));
    }

    /// <summary>
    /// Neither the error number nor "Failed to" decides alone: 65544 is fatal with "Failed to open
    /// display" but not with "Failed to load cursor theme", and "Failed to get monitor" is not
    /// fatal either.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display :99", true)]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", true)]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to load cursor theme", false)]
    [InlineData("GLFW: Failed to get monitor", false)]
    [InlineData("TEXTURE: Failed to load texture", false)]
    public void OnlyReportsThatLeaveNoWindowStopTheOpening(string report, bool fatal) =>
        Assert.Equal(fatal, WindowLog.IsOpenFailure(report));
}
