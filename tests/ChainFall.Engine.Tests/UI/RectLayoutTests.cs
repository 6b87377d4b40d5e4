using System.Numerics;
using ChainFall.Engine.UI;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.UI;

public class RectLayoutTests
{
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → rectangle inside a 540 × 960 canvas
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // centred fixed box
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new UiRect(220, 455, 100, 50) },
        // top-right corner, pivot at its own top-right, pulled in by 10
        { Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -10), new UiRect(430, 900, 100, 50) },
        // stretched over the full width at the bottom, 80 tall, pivot at the bottom
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 80), Vector2.Zero, new UiRect(0, 0, 540, 80) },
        // stretched everywhere with a negative size delta: an inset of 20 on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -40), Vector2.Zero, new UiRect(20, 20, 500, 920) },
        // stretched between anchors at 25% and 75% and moved up by 30
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0.5f, 0.5f), Vector2.Zero, new(0, 30), new UiRect(135, 270, 270, 480) },
        // pivot at the lower-left corner: the anchored position places that corner
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60, 60), new(10, 20), new UiRect(280, 500, 60, 60) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotSizeAndPositionPlaceTheRectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 sizeDelta, Vector2 pos, UiRect expected)
    {
        var ui = new UiFixture();
        var rt = new GameObject("e", ui.Canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = min; rt.AnchorMax = max; rt.Pivot = pivot; rt.SizeDelta = sizeDelta; rt.AnchoredPosition = pos;
        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void ChildrenLayOutInsideTheirParentAndScaleAboutThePivot()
    {
        var ui = new UiFixture();
        var parent = ui.Element("parent", 100, 100, 200, 100);
        var child = new GameObject("child", parent.Transform).AddComponent<RectTransform>();
        child.Stretch(10);
        AssertRect(new UiRect(110, 110, 180, 80), child.ScreenRect);

        // Doubling the parent about its centre pivot doubles the child around the same point.
        parent.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        parent.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(200, 150);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new UiRect(20, 70, 360, 160), child.ScreenRect);
        AssertRect(new UiRect(0, 50, 400, 200), parent.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new Vector2(180, 80), child.Size); // size is before scaling
    }

    // screen size, reference, match → canvas scale
    [Theory]
    [InlineData(540, 960, 0f, 1f)]
    [InlineData(1080, 1920, 0f, 2f)]
    [InlineData(1080, 960, 0f, 2f)]      // follows the width
    [InlineData(1080, 960, 1f, 1f)]      // follows the height
    [InlineData(1080, 960, 0.5f, 1.41421f)] // log blend: √(2 × 1)
    [InlineData(1125, 2436, 0.5f, 2.29923f)]
    public void TheScalerFollowsWidthHeightOrTheirLogBlend(int w, int h, float match, float expected)
    {
        var ui = new UiFixture(w, h, new Vector2(540, 960), match);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, ui.Canvas.Size.X, 2);

        // A box of 100 canvas units is 100 × scale pixels, and the top-right anchor is the screen corner.
        var rt = new GameObject("e", ui.Canvas.Transform).AddComponent<RectTransform>();
        rt.Place(Vector2.One, new Vector2(100, 100));
        AssertRect(new UiRect(w - 100 * expected, h - 100 * expected, 100 * expected, 100 * expected), rt.ScreenRect);
    }

    [Fact]
    public void SettingTheScreenPositionMovesThePivotThereUnderAScaledCanvas()
    {
        var ui = new UiFixture(1080, 1920, new Vector2(540, 960));
        var parent = ui.Element("panel", 50, 50, 300, 300);
        var hand = new GameObject("hand", parent.Transform).AddComponent<RectTransform>();
        hand.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40));

        hand.Position = new Vector2(700, 1500);
        Assert.Equal(700, hand.Position.X, 3);
        Assert.Equal(1500, hand.Position.Y, 3);
        Assert.Equal(new Vector2(700, 1500), hand.ScreenRect.Center);

        hand.Position += new Vector2(0, 100); // "up" is +y on the screen
        Assert.Equal(1600, hand.ScreenRect.Center.Y, 3);
    }

    [Fact]
    public void ScreenChangesReachTheLayoutAtOnce()
    {
        var ui = new UiFixture();
        var rt = new GameObject("bar", ui.Canvas.Transform).AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1));
        rt.SizeDelta = new Vector2(0, 100);
        ui.Screen.Width = 720; ui.Screen.Height = 1280;
        AssertRect(new UiRect(0, 1180, 720, 100), rt.ScreenRect);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedWithTheElementsName()
    {
        var ui = new UiFixture();
        var rt = new GameObject("hand", ui.Canvas.Transform).AddComponent<RectTransform>();
        var ex = Assert.Throws<ArgumentException>(() => rt.AnchoredPosition = new Vector2(float.NaN, 0));
        Assert.Contains("hand", ex.Message);
    }
}
