/*
 * Checks where horizontal and vertical layout groups place their children and how they size
 * themselves to fit. Each test sets the group's properties first and then runs layout, through a
 * host step or UpdateLayout, because positions are valid only afterwards. Screen y grows upwards,
 * so top padding is subtracted from the upper edge.
 */
using System.Numerics;
using ChainFall.Engine.UI;

namespace ChainFall.Engine.Tests.UI;

public class HorizontalLayoutTests
{
    /// <summary>
    /// The row spans x 50 to 450 at the default width and y 100 to 160; each dot is 40 by 20 with
    /// its pivot in the centre.
    /// </summary>
    private static (UiFixture ui, HorizontalLayoutGroup row, List<RectTransform> dots) Row(int count, float width = 400)
    {
        var ui = new UiFixture();
        var row = ui.Element("row", 50, 100, width, 60);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        var dots = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            var dot = ui.Element("dot" + i, 0, 0, 40, 20, row).GetComponent<RectTransform>()!;
            dot.Pivot = new Vector2(0.5f, 0.5f);
            dots.Add(dot);
        }
        return (ui, group, dots);
    }

    [Fact]
    public void ChildrenAreLaidLeftToRightWithSpacingAndPadding()
    {
        var (ui, group, dots) = Row(3);
        group.Spacing = 10;
        // The arguments run left, right, top, bottom. The first centre is at 5 + 20 = 25 and each
        // next one 40 + 10 further; the first dot's bottom is 160 - 4 - 20 = 136.
        group.Padding = new Padding(5, 0, 4, 0);
        ui.Host.Step();
        // Anchored x is the pivot's distance from the row's left edge.
        Assert.Equal(new[] { 25f, 75f, 125f }, dots.ConvertAll(d => d.AnchoredPosition.X));
        Assert.Equal(new UiRect(55, 136, 40, 20), dots[0].ScreenRect);
        Assert.Equal(new Vector2(40, 20), dots[2].Size);
    }

    /// <summary>
    /// Three dots take 120 of 400, so centring starts at 50 + 280 / 2 = 190 and right alignment at
    /// 50 + 280 = 330. Top padding leaves a height of 56, so the middle is 100 + (56 - 20) / 2 =
    /// 118.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperCenter, 190f, 136f)]
    [InlineData(TextAnchor.MiddleRight, 330f, 118f)]
    [InlineData(TextAnchor.LowerLeft, 50f, 100f)]
    public void TheRowIsAlignedAsAWhole(TextAnchor alignment, float firstX, float firstY)
    {
        var (ui, group, dots) = Row(3);
        group.ChildAlignment = alignment;
        group.Padding = new Padding(0, 0, 4, 0);
        ui.Ui.UpdateLayout();
        Assert.Equal(firstX, dots[0].ScreenRect.X, 3);
        Assert.Equal(firstY, dots[0].ScreenRect.Y, 3);
    }

    [Fact]
    public void InactiveChildrenTakeNoPlaceAndTheRowCanFitItsChildren()
    {
        var (ui, group, dots) = Row(4, width: 0);
        group.FitWidthToChildren = true;
        group.Spacing = 20;
        dots[1].GameObject.SetActive(false);
        ui.Host.Step();
        var row = group.GetComponent<RectTransform>()!;
        Assert.Equal(3 * 40 + 2 * 20, row.Size.X, 3);
        // With its neighbour inactive, this dot moves up to second place: 40 + 20 + 20 = 80 to its
        // centre.
        Assert.Equal(80f, dots[2].AnchoredPosition.X, 3);

        dots[1].GameObject.SetActive(true);
        ui.Host.Step();
        Assert.Equal(4 * 40 + 3 * 20, row.Size.X, 3);
    }
}

public class VerticalLayoutTests
{
    [Fact]
    public void AColumnStacksItsChildrenFromTheTopAndCanFitThem()
    {
        var ui = new UiFixture();
        var column = ui.Element("menu", 100, 100, 300, 0);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(0, 0, 20, 20);
        group.ChildAlignment = TextAnchor.UpperCenter;
        // The column is created with height 0, so its final height comes entirely from children,
        // spacing and padding.
        group.FitHeightToChildren = true;
        var a = ui.Element("a", 0, 0, 200, 60, column).GetComponent<RectTransform>()!;
        var b = ui.Element("b", 0, 0, 100, 40, column).GetComponent<RectTransform>()!;
        ui.Host.Step();

        var rect = column.GetComponent<RectTransform>()!;
        Assert.Equal(20 + 60 + 10 + 40 + 20, rect.Size.Y, 3);
        // The column keeps its lower-left corner (pivot) and grows upwards; rows hang from its top.
        Assert.Equal(new UiRect(150, 250 - 20 - 60, 200, 60), a.ScreenRect);
        // Centred in 300, x is 100 + (300 - 100) / 2 = 200. Its bottom rests on the lower padding,
        // which agrees with stacking from above: 170 - 10 - 40 = 120.
        Assert.Equal(new UiRect(200, 100 + 20, 100, 40), b.ScreenRect);
    }
}
