/*
 * Plays one stage from the keyboard: Space topples the row, the output reports the win, and R sets
 * the stage up again. The camera is checked before the first step, and the dominoes at the end.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Levels;
using ChainFall.Demos;

namespace ChainFall.Tests.Demos;

/// <summary>The stage demo's scene, run headless: framed like the game, Space plays the stage out.</summary>
public class StageDemoTests
{
    [Fact]
    public void SpaceKnocksTheFirstDominoOverAndTheStagePlaysOutToAWin()
    {
        var host = new HeadlessHost();
        var output = new StringWriter();
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "stages", "row-01.json"));
        var driver = DemoStageScene.Build(host.Runtime, json, "first-row.json", null, output, pushAt: -1f);
        var camera = Camera.MainOf(host.Runtime)!;
        var table = driver.Grid!.Table!.Transform.Position;
        // The expected place is computed from the table, the view direction and the aspect, so no
        // fixed coordinates need updating when the table moves.
        Assert.Equal(StageFraming.Position(table, camera.Transform.Forward, camera.Aspect), camera.Transform.Position);
        // A unit direction with Y below -0.5 looks down by more than 30 degrees.
        Assert.True(camera.Transform.Forward.Y < -0.5f);

        host.StepSeconds(0.5f);
        Keyboard.Of(host.Runtime).Press(Key.Space);
        Assert.True(host.StepUntil(() => output.ToString().Contains("stage won"), 1200), output.ToString());

        Keyboard.Of(host.Runtime).Press(Key.R);
        host.StepSeconds(0.5f);
        Assert.Contains("stage set up again", output.ToString());
        Assert.All(driver.Grid.Cells, c => Assert.True(Vector3.Dot(c.Transform.Up, Vector3.UnitY) > 0.999f));
    }
}
