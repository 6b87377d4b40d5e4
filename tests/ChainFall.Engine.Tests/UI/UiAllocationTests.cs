/*
 * Runs a scaled canvas with layout, hover and clicks until it settles, then requires that 200
 * further frames allocate no managed memory on the thread.
 */
using System.Numerics;
using ChainFall.Engine.UI;
using ChainFall.Testing;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void SteadyFramesWithHoverPressesAndLayoutAllocateNothing()
    {
        var ui = new UiFixture(1080, 1920, new Vector2(540, 960), 0.5f);
        var panel = ui.Element("panel", 0, 0, 540, 960);
        panel.AddComponent<CanvasGroup>().Alpha = 0.8f;
        var row = ui.Element("row", 20, 20, 500, 60, panel);
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 8;
        for (int i = 0; i < 6; i++) ui.ImageAt("dot" + i, 0, 0, 30, 30, row);
        var button = ui.Control<Button>("button", 100, 300, 200, 80, panel);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = new GameObject("label", button.Transform).AddComponent<Text>();
        label.Value = "PLAY";
        var toggle = ui.Control<Toggle>("toggle", 100, 500, 60, 60, panel);
        var items = new List<UiDrawItem>();

        void Frame(int i)
        {
            // At canvas scale 2 the button covers x 200 to 600 and y 600 to 760 in pixels, so
            // these points, x 200 to 360 and y 660 to 680, stay on it.
            var at = new Vector2(200 + (i % 5) * 40, 680 - (i % 3) * 10);
            ui.Pointer.PointerMove(at);
            if (i % 10 == 0) { ui.Pointer.PointerDown(at); ui.Pointer.PointerUp(at); }
            ui.Host.Step();
            ui.Ui.CollectDrawItems(items);
        }

        // Warm-up: lists and caches reach their final size before measuring starts.
        for (int i = 0; i < 50; i++) Frame(i);
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 200; i++) Frame(i);
        });

        Assert.Equal(0, allocated);
        // Shows that presses reached the button, so the zero was not measured on idle frames.
        Assert.True(clicks > 0);
        Assert.True(toggle.IsActiveAndEnabled);
    }
}
