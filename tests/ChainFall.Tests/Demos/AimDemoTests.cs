/*
 * Plays the aiming demo through one whole shot on a headless host, then checks how the command
 * line turns down bad aiming options. The shot test builds the stage scene first and the aiming
 * scene on top of it, and follows the written output to know when each phase is reached. The
 * option tests need no scene, as the command ends with code 2 and a message.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Services.Haptics;
using ChainFall.Authoring;
using ChainFall.Commands;
using ChainFall.Demos;

namespace ChainFall.Tests.Demos;

/// <summary>The aiming demo's scene, run headless with its scripted drag.</summary>
public sealed class AimDemoTests
{
    [Fact]
    public void AScriptedPullBackFiresTheBallIntoTheRowAndANewBallWaitsOnceTheShotSettled()
    {
        var host = new HeadlessHost();
        var output = new StringWriter();
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "stages", "row-01.json"));
        StageHost? stage = null;
        // The callback runs inside Build and fills in stage, which the next statement relies on
        // being set.
        var demo = DemoStageScene.Build(host.Runtime, json, "first-row.json", null, output, pushAt: -1f,
            flow => stage = new StageHost(host.Runtime, flow, haptics: new DesktopHaptics(host.Runtime.Log)));
        var driver = DemoAimScene.Build(new StageScene(host.Runtime, stage!, demo, null), output, new Vector2(0f, -60f), fire: true);
        var first = driver.Ball!;

        Assert.True(host.StepUntil(() => first.isFired, 200), output.ToString());
        Assert.Contains("fired", output.ToString());
        Assert.True(host.StepUntil(() => output.ToString().Contains("stage won"), 1200), output.ToString());
        // The new ball comes some time after the win is written, so the test steps on until the
        // driver holds another one.
        Assert.True(host.StepUntil(() => driver.Ball != first, 120));
        Assert.True(first.IsHiding);
        Assert.False(driver.Ball!.isFired);
        Assert.Same(driver.Ball, stage!.Indicator.Ball);
    }

    /// <summary>
    /// One number, no numbers, three numbers, and a NaN that .NET parses as a float but that is no
    /// usable distance.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("a,b")]
    [InlineData("1,2,3")]
    [InlineData("NaN,4")]
    public void AnAimThatIsNotTwoNumbersIsRefused(string text)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ChainFallCommandLine.Run(["demo", "aim", "x.json", "--aim", text], stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains($"--aim wants two numbers of pixels as DX,DY, got '{text}'", stderr.ToString());
    }

    [Fact]
    public void FireWithoutAScriptedDragIsRefused()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, ChainFallCommandLine.Run(["demo", "aim", "x.json", "--fire"], new StringWriter(), stderr));
        Assert.Contains("--fire releases a scripted drag; give it with --aim DX,DY", stderr.ToString());
    }
}
