/*
 * Creates stage files with the author commands, opens them in windowed commands that save a
 * screenshot, and checks exit codes, printed text and, for the editor, the pixels of the picture.
 * The command lines run through StageToolTests.Run, and the input pictures and curves come from
 * AuthorGridTests.Source. Stages and screenshots share the folder _dir, and a stage has to be
 * written there before edit or demo can open it.
 */
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Testing;

namespace ChainFall.Tests.Commands;

/// <summary>The generated stages and the editor in a real window (run the tests under Xvfb).</summary>
[Collection(WindowCollection.Name)]
public sealed class AuthorWindowTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("chainfall-author-window-");

    public void Dispose() => TempFolder.Remove(_dir);

    /// <summary>
    /// Counts pixels with red above 0.8 and both green and blue below 0.25: (0.9, 0.1, 0.1) counts,
    /// an orange (0.9, 0.5, 0.1) does not.
    /// </summary>
    private static int RedPixels(Texture2D picture)
    {
        int red = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.R > 0.8f && c.G < 0.25f && c.B < 0.25f) red++;
            }
        return red;
    }

    [WindowFact]
    public void TheEditorShowsTheStageWithAidsThatTurnRedWhereTwoDominoesOverlap()
    {
        var stage = Path.Combine(_dir, "hook.json");
        Assert.Equal(0, StageToolTests.Run("author", "grid", "--picture", AuthorGridTests.Source("pictures", "hook.png"), "--width", "8", "--height", "12",
            "--spacing-x", "0.55", "--spacing-y", "0.55", "--angle", "90", "--path", "--out", stage).code);
        var clean = Path.Combine(_dir, "clean.png");
        var (code, output, error) = StageToolTests.Run("edit", stage, "--data-dir", _dir, "--screenshot", clean, "--frames", "4");
        Assert.Equal((0, ""), (code, error));
        Assert.Contains("Opened hook.json", output);

        var file = StageJson.Parse(File.ReadAllText(stage));
        var stray = file.cells[3];
        // The added domino lies about 0.11 from cells[3] (0.1 and 0.05 along the axes) and is
        // turned 30 degrees further, so the two overlap.
        file.cells.Add(new GameGrid.SerializedCell { coords = stray.coords + new System.Numerics.Vector2(0.1f, 0.05f), color = stray.color, angle = stray.angle + 30f });
        File.WriteAllText(stage, StageJson.Write(file));
        var crowded = Path.Combine(_dir, "crowded.png");
        Assert.Equal(0, StageToolTests.Run("edit", stage, "--data-dir", _dir, "--screenshot", crowded, "--frames", "4").code);

        // Zero here shows that neither dominoes nor scenery pass the red test, so the red counted
        // next comes from the added domino.
        Assert.Equal(0, RedPixels(Texture2D.LoadPng(clean)));
        Assert.True(RedPixels(Texture2D.LoadPng(crowded)) > 40, "the overlapping pair's aids are drawn red");
    }

    [WindowFact]
    public void AGeneratedStageShowsInTheStageDemo()
    {
        var stage = Path.Combine(_dir, "s-bend.json");
        var points = File.ReadAllText(AuthorGridTests.Source("curves", "s-bend.points")).Trim();
        Assert.Equal(0, StageToolTests.Run("author", "curve", "--points", points, "--step", "0.52", "--out", stage).code);
        var shot = Path.Combine(_dir, "demo.png");
        var (code, output, error) = StageToolTests.Run("demo", "stage", stage, "--data-dir", _dir, "--screenshot", shot, "--frames", "4");
        Assert.Equal((0, ""), (code, error));
        Assert.Contains("31 dominoes", output);
        Assert.True(File.Exists(shot));
    }
}
