/*
 * Checks saving, loading and applying a remembered window placement against real files in a
 * temporary folder. xUnit builds a new instance of the class for each test case, so every case
 * starts with an empty folder of its own, which Dispose deletes with its contents. Load reports
 * trouble through a callback, so the tests collect its messages in a list and assert on the list
 * as well as on the returned value.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;

namespace ChainFall.Engine.Tests.Hosting;

/// <summary>The player's window kept between runs in a file of its own, and what the command line overrides.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("chainfall-window-").FullName;
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the test that writes raw text has to
    /// spell out the full name.
    /// </summary>
    private string File(string name = WindowPlacement.FileName) => Path.Combine(_folder, name);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void APlacementSavedIsReadBackAsItWasLeftAndNoFileIsNoPlacement()
    {
        var problems = new List<string>();
        // A missing file gives null and, since the list is still empty at the end, no message
        // either.
        Assert.Null(WindowPlacement.Load(File(), problems.Add));
        Assert.True(new WindowPlacement(120, 40, 720, 1280, true).Save(File(), new DebugLog()));
        Assert.Equal(new WindowPlacement(120, 40, 720, 1280, true), WindowPlacement.Load(File(), problems.Add));
        Assert.Empty(problems);
        Assert.Equal("window.json", Path.GetFileName(File()));
    }

    [Theory]
    [InlineData("{ not json", "is not usable (")]
    [InlineData("null", "is not usable (it is empty)")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":20,\"Height\":960,\"Fullscreen\":false}", "is not usable (it holds an unusable size or place (20x960 at 0,0))")]
    public void AnUnusableFileIsNamedAndIgnored(string text, string said)
    {
        System.IO.File.WriteAllText(File(), text);
        var problems = new List<string>();
        Assert.Null(WindowPlacement.Load(File(), problems.Add));
        var problem = Assert.Single(problems);
        Assert.Contains($"'{File()}' {said}", problem);
        Assert.EndsWith("the window opens at its default size", problem);
    }

    [Theory]
    // saved       command line               opens as
    [InlineData(false, false, false, 700, 1100, false)]  // as it was left
    [InlineData(true, false, false, 700, 1100, true)]    // left full screen: full screen again
    [InlineData(true, true, false, 400, 600, false)]     // --size: that window, not full screen
    [InlineData(false, false, true, 700, 1100, true)]    // --fullscreen
    public void TheWindowOpensAsItWasLeftUnlessTheCommandLineSaysOtherwise(bool savedFull, bool sizeGiven, bool fullGiven, int width, int height, bool full)
    {
        var asked = new WindowOptions { Width = 400, Height = 600, Fullscreen = fullGiven };
        var opened = asked.RememberedAs(new WindowPlacement(30, 50, 700, 1100, savedFull), sizeGiven);
        Assert.Equal((width, height, full), (opened.Width, opened.Height, opened.Fullscreen));
        // The place comes from the saved placement in all four rows, even where the given size
        // replaces its width and height.
        Assert.Equal((30, 50), opened.Position);
        // With nothing saved there is nothing to merge, so the very same options object comes
        // back.
        Assert.Same(asked, asked.RememberedAs(null, sizeGiven));
    }
}
