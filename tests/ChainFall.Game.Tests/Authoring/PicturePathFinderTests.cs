using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid.Authoring;

namespace ChainFall.Game.Tests.Authoring;

public class PicturePathFinderTests
{
    private static readonly Color Ink = new(0.2f, 0.4f, 0.8f, 1f);
    private static readonly Color Paper = Color.Clear;

    /// <summary>A picture from rows of text, the top row first: '#' ink, '.' transparent paper, 'o' a shade off the ink.</summary>
    internal static Texture2D Picture(params string[] rowsTopFirst)
    {
        int h = rowsTopFirst.Length, w = rowsTopFirst[0].Length;
        var t = new Texture2D(w, h, "drawn");
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, h - 1 - row, rowsTopFirst[row][x] switch
                {
                    '#' => Ink,
                    'o' => Ink with { B = Ink.B + 1f / 255f },
                    _ => Paper,
                });
        return t;
    }

    private static string Order(PicturePathFinder finder) =>
        string.Join(" ", finder.Graph.Select(n => $"{n.Pixel.X},{n.Pixel.Y}<{(n.PreviousNode is { } p ? $"{p.Pixel.X},{p.Pixel.Y}" : "-")}"));

    [Fact]
    public void LayersGrowInNeighbourOrderAndAPixelReachableTwiceHangsOnTheFirstNodeOfTheLayer()
    {
        var finder = new PicturePathFinder();
        finder.FindPath(new Vector2Int(0, 0), Picture("###", "###", "###"));

        // Layer 1 from (0,0): (0,1), (1,1), (1,0). Layer 2: (1,2) is a neighbour of (0,1) and (1,1) and
        // hangs on (0,1); (2,1) of (1,1) and (1,0) and hangs on (1,1).
        Assert.Equal("0,0<- 0,1<0,0 1,1<0,0 1,0<0,0 0,2<0,1 1,2<0,1 2,2<1,1 2,1<1,1 2,0<1,1", Order(finder));
        Assert.Equal(new Vector2Int(0, 0), finder.StartPoint);
        Assert.All(finder.Graph, n => Assert.Equal(Ink, n.Color));
    }

    [Fact]
    public void AStartInTheMiddleReachesItsNeighboursInTheFixedOrder()
    {
        var finder = new PicturePathFinder();
        finder.FindPath(new Vector2Int(1, 1), Picture("###", "###", "###"));
        Assert.Equal("1,1<- 0,0<1,1 0,1<1,1 0,2<1,1 1,2<1,1 1,0<1,1 2,2<1,1 2,1<1,1 2,0<1,1", Order(finder));
    }

    [Theory]
    // A start pixel that no neighbour shares.
    [InlineData(new[] { "...", ".#.", "..." }, 1, 1, "1,1<-")]
    // Ink that touches the region only through paper, or through a pixel one shade off, stays out; a diagonal touch joins.
    [InlineData(new[] { "#.#", ".#o", "#.#" }, 0, 0, "0,0<- 1,1<0,0 0,2<1,1 2,2<1,1 2,0<1,1")]
    [InlineData(new[] { "##.#", "..o#" }, 0, 1, "0,1<- 1,1<0,1")]
    // The paper around a drawing is a region too.
    [InlineData(new[] { "#.", ".." }, 1, 1, "1,1<- 0,0<1,1 1,0<1,1")]
    public void OnlyPixelsOfTheStartColourThatTouchTheRegionJoinIt(string[] rows, int x, int y, string expected)
    {
        var finder = new PicturePathFinder();
        finder.FindPath(new Vector2Int(x, y), Picture(rows));
        Assert.Equal(expected, Order(finder));
    }

    [Fact]
    public void AUniformPictureGivesOneNodePerPixelAllInsideAndAnotherSearchStartsAfresh()
    {
        var finder = new PicturePathFinder();
        var wide = Picture("#######", "#######", "#######", "#######");
        finder.FindPath(new Vector2Int(0, 0), wide);
        Assert.Equal(28, finder.Graph.Count);
        Assert.Equal(28, finder.Graph.Select(n => n.Pixel).Distinct().Count());
        Assert.All(finder.Graph, n => Assert.InRange(n.Pixel.X, 0, 6));
        Assert.All(finder.Graph, n => Assert.InRange(n.Pixel.Y, 0, 3));

        finder.FindPath(new Vector2Int(2, 0), Picture("#.#", "###"));
        Assert.Equal("2,0<- 1,0<2,0 2,1<2,0 0,0<1,0 0,1<1,0", Order(finder));
    }
}
