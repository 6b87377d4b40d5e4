/*
 * Builds small canvases through UiFixture and checks what canvas groups, draw order, canvas sort
 * order and masks do to the look of graphics and to pointer hits. The alpha tests read a group's
 * own value, the drawn colour and the collected draw items. The hit tests cast a point in screen
 * coordinates, y upwards, and compare the object returned.
 */
using System.Numerics;
using ChainFall.Engine.UI;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.UI;

public class FadeGroupTests
{
    [Fact]
    public void GroupAlphasMultiplyDownTheTreeAndWithTheColour()
    {
        var ui = new UiFixture();
        var panel = ui.Element("panel", 0, 0, 540, 960);
        var outer = panel.AddComponent<CanvasGroup>();
        var box = ui.Element("box", 10, 10, 100, 100, panel);
        var inner = box.AddComponent<CanvasGroup>();
        var label = new GameObject("label", box.Transform).AddComponent<Text>();
        label.Color = new Color(1, 1, 1, 0.8f);

        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        // Colour alpha times both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, label.DrawnColor.A, 5);

        var items = new List<UiDrawItem>();
        ui.Ui.CollectDrawItems(items);
        // Only the label is a graphic, so one item comes back. Its GroupAlpha is 0.5 × 0.5 and
        // leaves out the colour's 0.8.
        Assert.Equal(0.25f, Assert.Single(items).GroupAlpha, 5);

        inner.IgnoreParentGroups = true;
        // The outer group drops out: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, label.DrawnColor.A, 5);

        inner.Enabled = false; // a disabled group does nothing
        // Same number by another path: the outer 0.5 counts again, and the disabled group's ignore
        // flag no longer cuts it off, which would give 0.8.
        Assert.Equal(0.4f, label.DrawnColor.A, 5);
        Assert.Equal(1f, label.DrawnColor.R);
    }

    [Fact]
    public void AlphaIsKeptWithinZeroAndOne()
    {
        var group = new UiFixture().Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 1.5f;
        Assert.Equal(1f, group.Alpha);
        group.Alpha = -1f;
        Assert.Equal(0f, group.Alpha);
        // NaN fails both range comparisons, so it needs its own check to end at 0.
        group.Alpha = float.NaN;
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsLetsThePointerThroughToWhatIsBelow()
    {
        var ui = new UiFixture();
        var below = ui.ImageAt("below", 0, 0, 200, 200);
        var overlay = ui.Element("overlay", 0, 0, 540, 960);
        overlay.AddComponent<Image>();
        var group = overlay.AddComponent<CanvasGroup>();

        Assert.Equal(overlay, ui.Ui.Raycast(new Vector2(50, 50)));
        group.BlocksRaycasts = false;
        Assert.Equal(below.GameObject, ui.Ui.Raycast(new Vector2(50, 50)));
        // This point is outside the 200 × 200 image and hits only the overlay, which still lets it
        // through.
        Assert.Null(ui.Ui.Raycast(new Vector2(300, 300)));

        overlay.SetActive(false);
        group.BlocksRaycasts = true;
        Assert.Equal(below.GameObject, ui.Ui.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void TheTopmostTargetIsTheLastDrawnAndNonTargetsAreIgnored()
    {
        var ui = new UiFixture();
        var first = ui.ImageAt("first", 0, 0, 100, 100);
        var second = ui.ImageAt("second", 50, 50, 100, 100);
        Assert.Equal(second.GameObject, ui.Ui.Raycast(new Vector2(75, 75)));
        second.RaycastTarget = false;
        Assert.Equal(first.GameObject, ui.Ui.Raycast(new Vector2(75, 75)));

        // A canvas of higher sort order is on top even when made earlier.
        var front = new GameObject("front").AddComponent<Canvas>();
        front.SortOrder = 5;
        var cover = new GameObject("cover", front.Transform).AddComponent<Image>();
        cover.Rect.Stretch();
        // Makes first the top of its own canvas, so cover can win only by sort order.
        first.Rect.Transform.SetAsLastSibling();
        Assert.Equal(cover.GameObject, ui.Ui.Raycast(new Vector2(75, 75)));
    }

    [Fact]
    public void AMaskClipsWhatItsChildrenCatch()
    {
        var ui = new UiFixture();
        var viewport = ui.Element("viewport", 0, 0, 100, 100);
        viewport.AddComponent<RectMask>();
        var row = ui.ImageAt("row", 0, 50, 100, 200, viewport);
        // The row spans y 50 to 250 but the viewport ends at 100, so 80 hits and 180 misses.
        Assert.Equal(row.GameObject, ui.Ui.Raycast(new Vector2(50, 80)));
        Assert.Null(ui.Ui.Raycast(new Vector2(50, 180)));
    }
}
