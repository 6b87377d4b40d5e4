/*
 * Runs the real demo command twice on a row stage, once with a scripted drag and once without, and
 * judges each run by the screenshot it leaves. Shot writes the stage, runs the command and loads
 * the picture, and IndicatorPixels counts how much of it has the aiming colour. The two counts are
 * compared with limits far apart, so small drawing differences do not decide the result.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Testing;
using ChainFall.Commands;

namespace ChainFall.Tests.Demos;

/// <summary>What the aiming demo draws (run the tests under Xvfb).</summary>
[Collection(WindowCollection.Name)]
public sealed class AimDemoLookTests
{
    /// <summary>
    /// Must match the indicator colour drawn under the dusk scheme that Shot asks for; a change
    /// there needs the same change here.
    /// </summary>
    private static readonly Color DuskIndicator = new(0.45f, 0.9f, 1f);

    [WindowFact]
    public void AHeldDragShowsTheIndicatorInTheSchemesColourAroundTheBallAndNoneBeforeIt()
    {
        var folder = TempFolder.Make("aim-look-");
        try
        {
            int aiming = IndicatorPixels(Shot(folder, "aiming.png", "--aim", "25,-50"));
            int waiting = IndicatorPixels(Shot(folder, "waiting.png"));

            Assert.True(aiming > 150, $"{aiming} pixels of the indicator colour around the ball while aiming");
            Assert.True(waiting < 20, $"{waiting} pixels of the indicator colour around the waiting ball");
        }
        finally { TempFolder.Remove(folder); }
    }

    /// <summary>
    /// Only the extra arguments differ between the two pictures, so a difference in the count comes
    /// from the drag.
    /// </summary>
    private static Texture2D Shot(string folder, string name, params string[] extra)
    {
        // The first row without its crystals: their glow near the ball would read as the indicator's colour.
        var stage = Path.Combine(folder, "row.json");
        // The pattern ends at the first closing bracket and allows no space after the colon; text
        // that does not match is written unchanged, crystals included.
        File.WriteAllText(stage, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "stages", "row-01.json")), "\"crystals\":\\[[^\\]]*\\]", "\"crystals\":[]"));
        var path = Path.Combine(folder, name);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string[] args = ["--data-dir", Path.Combine(folder, "data"), "demo", "aim", stage, "--scheme", "dusk", .. extra, "--screenshot", path, "--frames", "100"];
        int code = ChainFallCommandLine.Run(args, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        return Texture2D.LoadPng(path);
    }

    // The lower middle of the 540 × 960 picture, where the ball waits and the drag is drawn.
    private static int IndicatorPixels(Texture2D picture)
    {
        int count = 0;
        for (int y = 180; y < 380; y++)
        for (int x = 180; x < 360; x++)
        {
            var c = picture.GetPixel(x, y);
            // The three channel differences are summed: (0.45, 0.85, 0.95) is off by 0 + 0.05 +
            // 0.05 = 0.10 and counts.
            if (MathF.Abs(c.R - DuskIndicator.R) + MathF.Abs(c.G - DuskIndicator.G) + MathF.Abs(c.B - DuskIndicator.B) < 0.15f) count++;
        }
        return count;
    }
}
