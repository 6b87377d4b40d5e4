/*
 * Checks how GridGenerator fills a field of dominoes from a picture or from one colour, and how it
 * turns them along a path. The Generator helper sets up the parent, template and size; a test adds
 * spacing, angle and picture, calls GenerateGrid and looks cells up by world position with At. The
 * picture is scaled to the field, pixels below half opacity leave gaps, and with PathFinding on,
 * dominoes on the path from the bottom-left pixel face their predecessors. Picture strings list
 * the top row first, while cell row 0 is the bottom one.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Game.Tests.Grid;

namespace ChainFall.Game.Tests.Authoring;

public class GridGeneratorTests
{
    private static readonly Color Ink = new(0.2f, 0.4f, 0.8f, 1f);

    /// <summary>
    /// Spacing stays at its default of 1 in both directions unless a test changes it, so with the
    /// origin at zero a cell's coordinates equal its column and row.
    /// </summary>
    private static (StageFixture f, GridGenerator generator) Generator(Vector3 origin, int width, int height)
    {
        var f = new StageFixture();
        var parent = new GameObject("Cells");
        parent.Transform.Position = origin;
        var generator = new GameObject("Grid generator").AddComponent<GridGenerator>();
        generator.CellPrefab = f.Stage.Templates.Domino;
        generator.CellsParent = parent.Transform;
        generator.Width = width;
        generator.Height = height;
        return (f, generator);
    }

    /// <summary>
    /// Coords.Y is compared with z. Single also fails when two dominoes stand on the same spot, so
    /// a lookup checks for duplicates as well.
    /// </summary>
    private static Cell At(IEnumerable<Cell> cells, float x, float z) =>
        cells.Single(c => MathF.Abs(c.Coords.X - x) < 1e-4f && MathF.Abs(c.Coords.Y - z) < 1e-4f);

    [Fact]
    public void CellIJStandsAtTheOriginPlusItsSpacingsAtHeightZeroInThePixelsColour()
    {
        // The parent's height of 5 is there to be ignored: the dominoes must stand at world height
        // 0.
        var (_, generator) = Generator(new Vector3(-2f, 5f, 1f), 2, 3);
        generator.SpacingX = 0.6f;
        generator.SpacingY = 0.8f;
        generator.Angle = 30f;
        // Eight times the grid: each cell reads the pixel at (4i, 4j) after the picture is scaled down.
        var picture = new Texture2D(8, 12);
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 8; x++) picture.SetPixel(x, y, new Color(x / 7f, y / 11f, 0.5f, 1f));
        generator.Picture = picture;

        var cells = generator.GenerateGrid();

        Assert.Equal(6, cells.Count);
        Assert.All(cells, c => Assert.Same(generator.CellsParent, c.Transform.Parent));
        // Cell (1, 2) stands at x = −2 + 1 × 0.6 = −1.4 and z = 1 + 2 × 0.8 = 2.6.
        var corner = At(cells, -2f + 0.6f, 1f + 1.6f);
        Assert.Equal(new Vector3(-1.4f, 0f, 2.6f), corner.Transform.Position);
        // Point sampling: cell (1, 2) reads source pixel (6, 10), under its centre.
        Assert.Equal(Color.FromBytes((byte)MathF.Round(6 / 7f * 255), (byte)MathF.Round(10 / 11f * 255), 128), corner.Color);
        Assert.All(cells, c => Assert.Equal(30f, c.Angle, 3));
        Assert.All(cells, c => Assert.Equal(30f, c.Transform.EulerAngles.Y, 3));
        Assert.Equal(FilterMode.Point, picture.FilterMode);
    }

    [Theory]
    [InlineData(0.49f, 0)]
    [InlineData(0.5f, 4)]
    [InlineData(1f, 4)]
    public void WithoutAPictureEveryCellTakesTheDominoColourWhenItIsAtLeastHalfOpaque(float alpha, int expected)
    {
        var (_, generator) = Generator(Vector3.Zero, 2, 2);
        generator.DominoColor = new Color(0.9f, 0.3f, 0.1f, alpha);
        generator.PathFinding = true; // nothing to follow without a picture
        var cells = generator.GenerateGrid();
        Assert.Equal(expected, cells.Count);
        Assert.All(cells, c => Assert.Equal(generator.DominoColor, c.Color));
    }

    [Fact]
    public void APixelBelowHalfOpaqueLeavesItsCellEmpty()
    {
        var (_, generator) = Generator(Vector3.Zero, 4, 1);
        var picture = new Texture2D(4, 1);
        picture.SetPixel(0, 0, Ink with { A = 0f });
        // The two middle pixels straddle the limit by one byte step: 127 ÷ 255 is about 0.498 and
        // stays empty, 128 ÷ 255 is about 0.502 and gets a domino.
        picture.SetPixel(1, 0, Ink with { A = 127 / 255f });
        picture.SetPixel(2, 0, Ink with { A = 128 / 255f });
        picture.SetPixel(3, 0, Ink);
        generator.Picture = picture;

        var cells = generator.GenerateGrid();

        Assert.Equal(new[] { 2f, 3f }, cells.Select(c => c.Coords.X));
    }

    /// <summary>
    /// The first row is one cell over the limit. In the second, the product overflows a 32-bit int
    /// to −2, which would slip under the limit, so the count needs a wider type.
    /// </summary>
    [Theory]
    [InlineData(20_001, 1)]
    [InlineData(int.MaxValue, 2)]
    public void AFieldOfMoreCellsThanAStageHoldsIsRefusedBeforeADominoIsMade(int width, int height)
    {
        var (_, generator) = Generator(Vector3.Zero, width, height);
        generator.DominoColor = Ink;
        var e = Assert.Throws<InvalidOperationException>(() => generator.GenerateGrid());
        Assert.Equal($"a field of {width} × {height} cells is more than the 20000 dominoes a stage may hold", e.Message);
        Assert.Equal(0, generator.CellsParent!.ChildCount);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(-1, 3)]
    public void AFieldWithoutColumnsOrRowsCreatesNothing(int width, int height)
    {
        var (_, generator) = Generator(Vector3.Zero, width, height);
        // Opaque colour and picture rule out transparency as the reason for the empty result; only
        // the size can cause it.
        generator.DominoColor = Ink;
        generator.Picture = PicturePathFinderTests.Picture("##", "##");
        Assert.Empty(generator.GenerateGrid());
        Assert.Equal(0, generator.CellsParent!.ChildCount);
    }

    [Fact]
    public void AlongThePathEveryDominoFacesTheGridPositionOfItsPredecessorAndTheStartKeepsTheAngle()
    {
        var (f, generator) = Generator(new Vector3(1f, 0f, -1f), 3, 3);
        generator.Angle = 30f;
        generator.PathFinding = true;
        // An L from the bottom-left corner, and one pixel of another colour off it.
        generator.Picture = PicturePathFinderTests.Picture("o.#", "..#", "###");
        f.Stage.Runtime.Log.ClearRecent();

        var cells = generator.GenerateGrid();

        // (2,1) is reached diagonally from (1,0) before (2,0) is: it faces back along the diagonal.
        float Yaw(int i, int j) => At(cells, 1f + i, -1f + j).Angle;
        // Yaw 0 faces −z and yaw 90 faces −x. So (1,0) and (2,0) look left along the bottom row,
        // (2,1) looks down the diagonal at 45, and (2,2) looks straight down at (2,1).
        Assert.Equal(30f, Yaw(0, 0), 3);
        Assert.Equal(90f, Yaw(1, 0), 3);
        Assert.Equal(90f, Yaw(2, 0), 3);
        Assert.Equal(45f, Yaw(2, 1), 3);
        Assert.Equal(0f, Yaw(2, 2), 3);
        // The pixel of another colour gets a domino but is not on the path, so it keeps the
        // generator's angle, as the start does.
        Assert.Equal(30f, Yaw(0, 2), 3);
        Assert.All(cells, c => Assert.Equal(c.Transform.EulerAngles.Y, c.Angle, 3));
        var towards = At(cells, 2f, -1f).Transform.Forward;
        Assert.Equal(-1f, towards.X, 4);
        // One such line is logged for each of the five path pixels, so this text is part of what
        // the test holds fixed.
        Assert.Equal(5, f.Stage.Runtime.Log.RecentLines().Count(l => l == "finded"));
        Assert.Equal(5, generator.PathFinder!.Graph.Count);
    }

    [Fact]
    public void AStretchedGridTurnsTowardsWorldPositionsNotPixels()
    {
        var (_, generator) = Generator(Vector3.Zero, 2, 2);
        generator.SpacingX = 2f;
        generator.SpacingY = 0.5f;
        generator.PathFinding = true;
        generator.Picture = PicturePathFinderTests.Picture(".#", "#.");
        var cells = generator.GenerateGrid();
        // (1,1) at (2, 0.5) faces (0, 0): forward is (-2, -0.5) normalised.
        var forward = At(cells, 2f, 0.5f).Transform.Forward;
        var expected = Vector3.Normalize(new Vector3(-2f, 0f, -0.5f));
        Assert.True(Vector3.Distance(expected, forward) < 1e-5f, $"{forward}");
    }

    [Fact]
    public void WhenTheBottomLeftPixelIsTransparentThePathCoversTheEmptyRegionAndNoDominoTurns()
    {
        var (_, generator) = Generator(Vector3.Zero, 3, 2);
        generator.Angle = 15f;
        generator.PathFinding = true;
        generator.Picture = PicturePathFinderTests.Picture("##.", "..#");

        var cells = generator.GenerateGrid();

        Assert.Equal(3, cells.Count);
        // The path follows pixels like the one it starts from, here the transparent ones, and
        // steps diagonally from (1,0) to (2,1). None of them carries a domino, so there is nothing
        // to turn.
        Assert.Equal("(0, 0) (1, 0) (2, 1)", string.Join(" ", generator.PathFinder!.Graph.Select(n => n.Pixel)));
        Assert.All(cells, c => Assert.Equal(15f, c.Angle, 3));
    }

    [Fact]
    public void WithoutPathFollowingNoDominoTurns()
    {
        var (_, generator) = Generator(Vector3.Zero, 3, 3);
        generator.Angle = 200f;
        generator.Picture = PicturePathFinderTests.Picture("..#", "..#", "###");
        var cells = generator.GenerateGrid();
        Assert.Equal(5, cells.Count);
        Assert.All(cells, c => Assert.Equal(200f, c.Angle, 3));
    }

    [Fact]
    public void ResizePicksThePixelUnderEachNewPixelsCentre()
    {
        var source = new Texture2D(4, 2);
        for (int x = 0; x < 4; x++)
        {
            source.SetPixel(x, 0, Color.FromBytes((byte)(x * 10), 0, 0));
            source.SetPixel(x, 1, Color.FromBytes((byte)(x * 10), 100, 0));
        }
        // Halving puts the new centres at source x = 0.5 × 2 = 1 and 1.5 × 2 = 3, hence reds 10
        // and 30, and at y = 1, hence green 100.
        var down = GridGenerator.Resize(source, 2, 1);
        Assert.Equal(new[] { 10, 30 }, new[] { down.GetPixel(0, 0), down.GetPixel(1, 0) }.Select(c => (int)MathF.Round(c.R * 255)));
        Assert.Equal(100, (int)MathF.Round(down.GetPixel(0, 0).G * 255));

        // Doubling puts the centres at 0.25, 0.75, 1.25 and so on; rounded down, each source pixel
        // is read twice in each direction.
        var up = GridGenerator.Resize(source, 8, 4);
        Assert.Equal(new[] { 0, 0, 10, 10, 20, 20, 30, 30 }, Enumerable.Range(0, 8).Select(x => (int)MathF.Round(up.GetPixel(x, 3).R * 255)));
        Assert.Equal(new[] { 0, 0, 100, 100 }, Enumerable.Range(0, 4).Select(y => (int)MathF.Round(up.GetPixel(5, y).G * 255)));
    }
}
