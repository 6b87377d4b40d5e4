/*
 * Builds a canvas of eight panels, each with a row of images and four labelled buttons, and
 * measures what one headless UI frame costs. The local Frame function is the unit of work: it
 * moves the pointer, steps the host and collects the draw items. It runs 200 times untimed, then
 * 5000 times under the clock and the allocation counter.
 */
using System.Diagnostics;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.UI;

namespace ChainFall.Bench;

/// <summary>
/// The headless side of the UI: one frame of a screen full of panels (layout pass, the draw list,
/// hover raycasts from a moving pointer), its time and what it allocates.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";

    public int Run(string[] args, TextWriter output)
    {
        var host = new HeadlessHost();
        var ui = UiSystem.For(host.Runtime);
        ui.Screen = new FixedScreenMetrics(1080, 1920);
        var pointer = PointerInput.For(host.Runtime);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        int elements = 0;
        // Panels are 110 high and 120 apart, which leaves a gap of 10 between them.
        for (int p = 0; p < 8; p++)
        {
            var panel = Element(canvas.Transform, new Vector2(0, p * 120), new Vector2(540, 110));
            panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
            panel.AddComponent<Image>();
            var row = Element(panel.Transform, new Vector2(10, 10), new Vector2(520, 40));
            row.AddComponent<HorizontalLayoutGroup>().Spacing = 6;
            for (int d = 0; d < 10; d++) Element(row.Transform, default, new Vector2(30, 30)).AddComponent<Image>();
            for (int b = 0; b < 4; b++)
            {
                var button = Element(panel.Transform, new Vector2(10 + b * 130, 60), new Vector2(120, 44));
                button.AddComponent<Image>().CornerRadius = 12;
                button.AddComponent<Button>();
                var label = Element(button.Transform, default, new Vector2(120, 44)).AddComponent<Text>();
                label.Value = "Button " + b;
            }
            // The panel and its row, ten images, and four buttons with a label each: 20 a panel,
            // 160 in all.
            elements += 2 + 10 + 8;
        }

        // Shared by all frames; its count after the last one is printed as ui_graphics.
        var items = new List<UiDrawItem>();
        void Frame(int i)
        {
            // Keeps x within 100 to 999 and y within 100 to 1799, inside the 1080 × 1920 screen.
            // The strides share no factor with their ranges, so no position recurs within the 5000
            // timed frames.
            pointer.PointerMove(new Vector2(100 + (i * 37) % 900, 100 + (i * 53) % 1700));
            host.Step();
            ui.CollectDrawItems(items);
        }
        for (int i = 0; i < 200; i++) Frame(i);

        const int frames = 5000;
        var times = new double[frames];
        // Taken after the warm-up and after the times array exists, so neither is charged to the
        // frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting makes index 2500 the median and index 4950 the p99.
        Array.Sort(times);
        output.WriteLine($"ui_elements={elements}");
        output.WriteLine($"ui_graphics={items.Count}");
        output.WriteLine($"ui_frame_us_median={times[frames / 2]:0.0}");
        output.WriteLine($"ui_frame_us_p99={times[frames * 99 / 100]:0.0}");
        output.WriteLine($"ui_bytes_per_frame={allocated / (double)frames:0.##}");
        return 0;
    }

    private static GameObject Element(Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject("e", parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, size, position);
        return go;
    }
}
