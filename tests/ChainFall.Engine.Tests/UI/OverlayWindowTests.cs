/*
 * Renders small canvases through Raylib in a 540 × 960 window and compares single pixels, or
 * counts of pixels, with the expected colours. Each test opens the window, builds its objects,
 * installs the window UI on the headless host's runtime, and steps a few frames through Capture,
 * which hands back the last frame as an image. The test then samples that image, unloads it, and
 * closes the window in a finally block. Layout counts y from the bottom and images from the top,
 * hence the many 960 - y conversions.
 */
using ChainFall.Testing;
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.UI;
using ChainFall.Engine.UI.Drawing;
using Raylib_cs;
using Xunit.Abstractions;
using Image = ChainFall.Engine.UI.Image;
using ChainFall.Engine.Core;
using Color = ChainFall.Engine.Mathematics.Color;

namespace ChainFall.Engine.Tests.UI;

/// <summary>Draws a small UI in a real window (run the tests under Xvfb) and reads the pixels back.</summary>
[Collection(WindowCollection.Name)]
public class OverlayWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Serves both as the clear colour in Capture and as the expected value wherever nothing should
    /// be drawn.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.1f, 0.12f);
    private static readonly Color ButtonColor = new(0.2f, 0.6f, 0.3f);

    [WindowFact]
    public void ARoundedButtonWithALabelAndARadialTimerDrawOverTheFrame()
    {

        var host = new HeadlessHost();
        var runtime = host.Runtime;
        OpenWindow();
        try
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            canvas.GameObject.AddComponent<CanvasScaler>();

            var buttonGo = new GameObject("Play", canvas.Transform);
            buttonGo.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100));
            var image = buttonGo.AddComponent<Image>();
            image.Color = ButtonColor;
            image.CornerRadius = 24;
            buttonGo.AddComponent<Button>();
            var label = new GameObject("Label", buttonGo.Transform).AddComponent<Text>();
            label.Rect.Stretch();
            label.Value = "PLAY";
            label.FontSize = 44;
            label.Weight = FontWeight.Bold;

            var timer = new GameObject("Timer", canvas.Transform).AddComponent<Image>();
            timer.Rect.Place(new Vector2(0.5f, 0.8f), new Vector2(120, 120));
            // Place puts the pivot at the anchor's fractions, here 0.8 up the box. Centring it
            // puts the ring's middle at 80% of the screen height, which the samples below count
            // on.
            timer.Rect.Pivot = new Vector2(0.5f, 0.5f);
            timer.Shape = ImageShape.Ring;
            timer.RingThickness = 14;
            timer.FillMethod = FillMethod.Radial360;
            timer.FillAmount = 0.25f;
            timer.Color = Color.Yellow;

            // Declared inside the try block, so it is disposed before the finally closes the
            // window and while the graphics context still exists.
            using var windowUi = WindowUi.Install(runtime);
            var shot = Capture(host, frames: 3, "overlay.png");
            // Three graphics are in the tree: the button's image, its label and the timer. That
            // the frame count is also 3 has no bearing.
            Assert.Equal(3, windowUi.Renderer.LastDrawnCount);
            try
            {

                // Raylib pixels are counted from the top; the button's centre is the screen's centre.
                Near(ButtonColor, Raylib.GetImageColor(shot, 270 - 120, 480));
                // The button covers x 120 to 420 and y 430 to 530, so this pixel is 2 in from its
                // corner on both axes. The arc's centre is 22 further in on each axis, about 31
                // pixels away and beyond the radius of 24.
                Near(Background, Raylib.GetImageColor(shot, 270 - 148, 480 - 48)); // rounded corner stays background
                Near(Background, Raylib.GetImageColor(shot, 50, 50));
                // The rectangle lies wholly within the button, whose own green is too dark to
                // count, so the light pixels can come only from the text.
                Assert.True(CountLight(shot, 200, 455, 140, 50) > 150, "the label draws light pixels over the button");
                // The quarter ring runs from the top clockwise: its right-top part is yellow, the left is not.
                int ringY = 960 - (int)(0.8f * 960);
                // The ring's band runs from radius 46 to 60. An offset of 38 on both axes is about
                // 54 from the centre, and 53 to the left is also in the band, so only the fill
                // decides the two colours.
                Near(Color.Yellow, Raylib.GetImageColor(shot, 270 + 38, ringY - 38));
                Near(Background, Raylib.GetImageColor(shot, 270 - 53, ringY));
            }
            finally { Raylib.UnloadImage(shot); }
        }
        finally { NativeWindow.Close(); }
    }

    [WindowFact]
    public void AnOpenDropDownDrawsItsRowsOverTheRestAndClipsThem()
    {
        var host = new HeadlessHost();
        var runtime = host.Runtime;
        OpenWindow();
        try
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Levels", canvas.Transform);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.7f), new Vector2(320, 60));
            var box = go.AddComponent<Image>();
            box.Color = new Color(0.9f, 0.9f, 0.92f);
            box.CornerRadius = 10;
            var dropdown = go.AddComponent<Dropdown>();
            var caption = new GameObject("Caption", go.Transform).AddComponent<Text>();
            caption.Rect.Stretch(12);
            caption.Color = new Color(0.1f, 0.1f, 0.1f);
            caption.FontSize = 28;
            caption.Alignment = TextAnchor.MiddleLeft;
            dropdown.CaptionText = caption;
            for (int i = 0; i < 25; i++) dropdown.AddOption("level" + i);
            // Picks a row far down the 25, so the list has to open scrolled for Item 12 to be
            // visible when it is sampled.
            dropdown.Value = 12;

            var slider = new GameObject("Gravity", canvas.Transform);
            slider.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.15f), new Vector2(400, 24));
            var track = slider.AddComponent<Image>();
            track.Color = new Color(0.3f, 0.3f, 0.35f);
            track.CornerRadius = 12;
            var fill = new GameObject("Fill", slider.Transform).AddComponent<Image>();
            fill.Rect.Stretch();
            fill.Color = new Color(0.25f, 0.55f, 0.95f);
            fill.CornerRadius = 12;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0.6f;

            // A textured image, tinted by its colour, and a textured pie filled to a half.
            var picture = new GameObject("Picture", canvas.Transform).AddComponent<Image>();
            picture.Rect.Place(new Vector2(0f, 1f), new Vector2(100, 100), new Vector2(20, -20));
            picture.Texture = ChainFall.Engine.Rendering.Texture2D.VerticalGradient(Color.Red, Color.Blue, 64);
            var pie = new GameObject("Pie", canvas.Transform).AddComponent<Image>();
            pie.Rect.Place(Vector2.One, new Vector2(100, 100), new Vector2(-20, -20));
            pie.Texture = ChainFall.Engine.Rendering.Texture2D.Solid(Color.White);
            pie.Color = Color.Green;
            pie.FillMethod = FillMethod.Radial360;
            pie.FillAmount = 0.5f;

            // The list has to be open before the frames are captured, since its rows are looked up
            // and sampled afterwards.
            dropdown.Show();
            using var windowUi = WindowUi.Install(runtime);
            var shot = Capture(host, frames: 2, "controls.png");
            try
            {
                // The list hangs below the drop-down; the chosen row is highlighted in view.
                var list = canvas.GameObject.GetComponentsInChildren<RectTransform>().Find(r => r.Name == "Item 12")!;
                var c = list.ScreenRect.Center;
                // Samples near the right end of the row, away from its middle, and flips y because
                // ScreenRect counts from the bottom.
                Near(dropdown.SelectedItemColor, Raylib.GetImageColor(shot, (int)(c.X + 140), (int)(960 - c.Y)));
                // Rows beyond the viewport are clipped: nothing drawn far below the box.
                Near(Background, Raylib.GetImageColor(shot, 270, 960 - 40));
                // The slider fill covers 60% of the track.
                Near(fill.Color, Raylib.GetImageColor(shot, 270 - 200 + 200, 960 - 144));
                // The track runs from x 70 to 470, so a fill of 0.6 ends at 310: the sample at 270
                // is inside it and this one at 420 is past it. The height is 0.15 × 960 = 144.
                Near(track.Color, Raylib.GetImageColor(shot, 270 + 150, 960 - 144));
                // The gradient's bottom is red and its top blue, as the picture's rows say.
                var low = Raylib.GetImageColor(shot, 70, 20 + 95);
                // The picture takes up image rows 20 to 120, so the samples sit 5 pixels from
                // either end. The blend has begun there, which is why limits are tested and not
                // exact colours.
                var high = Raylib.GetImageColor(shot, 70, 20 + 5);
                Assert.True(low.R > 200 && low.B < 60, $"bottom of the picture {low.R},{low.G},{low.B}");
                Assert.True(high.B > 200 && high.R < 60, $"top of the picture {high.R},{high.G},{high.B}");
                // Half a pie from the top clockwise: the right half is green, the left is background.
                Near(Color.Green, Raylib.GetImageColor(shot, 540 - 20 - 25, 70));
                // The pie's box spans x 420 to 520 with its centre at (470, 70), so the samples
                // lie 25 pixels to either side of the dividing line.
                Near(Background, Raylib.GetImageColor(shot, 540 - 20 - 75, 70));
            }
            finally { Raylib.UnloadImage(shot); }
        }
        finally { NativeWindow.Close(); }
    }

    [WindowFact]
    public void RoundShapesDrawSoftEdgesOnAWindowOfOneSampleAPixel()
    {
        var host = new HeadlessHost();
        // Without multisampling the window adds no smoothing of its own, so partly covered pixels
        // have to come from how the shapes are drawn.
        OpenWindow(multisampled: false);
        try
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            canvas.GameObject.AddComponent<CanvasScaler>();
            // Makes a white 200 × 200 image centred on the given fraction of the screen height,
            // then lets the callback set its shape. The pivot is set after Place, which would
            // otherwise leave it at the anchor's fractions.
            Image Shape(string name, float y, Action<Image> look)
            {
                var image = new GameObject(name, canvas.Transform).AddComponent<Image>();
                image.Rect.Place(new Vector2(0.5f, y), new Vector2(200, 200));
                image.Rect.Pivot = new Vector2(0.5f, 0.5f);
                image.Color = Color.White;
                look(image);
                return image;
            }
            Shape("Disc", 0.82f, i => i.Shape = ImageShape.Ellipse);
            Shape("Ring", 0.5f, i => { i.Shape = ImageShape.Ring; i.RingThickness = 30; });
            Shape("Card", 0.18f, i => { i.CornerRadius = 60; i.OutlineWidth = 12; i.OutlineColor = Color.Yellow; });

            using var windowUi = WindowUi.Install(host.Runtime);
            var shot = Capture(host, frames: 2, "soft-edges.png");
            try
            {
                // Every shape's edge runs through pixels it covers only in part: on one sample a pixel a polygon has none.
                int Partial(float y)
                {
                    // Scans a 220 × 220 square around the shape's centre, a margin of 10 pixels on
                    // each side. For y = 0.82 the layout height 787 becomes image row 173.
                    int n = 0, cy = 960 - (int)(y * 960);
                    for (int py = cy - 110; py < cy + 110; py++)
                        for (int px = 270 - 110; px < 270 + 110; px++)
                        {
                            var c = Raylib.GetImageColor(shot, px, py);
                            // Background has red 25 and blue 30 and white has 255, so values
                            // between 60 and 200 are blends. Blue is tested too because red hardly
                            // changes where the yellow outline meets the white card.
                            if (c.R is > 60 and < 200 || c.B is > 60 and < 200) n++;
                        }
                    return n;
                }
                Assert.InRange(Partial(0.82f), 150, 1300);   // the disc's rim of about 630 pixels
                // The radii are 100 and 70, so the rims measure about 628 + 440 = 1068 pixels.
                Assert.InRange(Partial(0.5f), 300, 2500);    // both rims of the ring
                Assert.InRange(Partial(0.18f), 300, 2500);   // the card's outline, within and without
                Near(Color.White, Raylib.GetImageColor(shot, 270, 960 - (int)(0.82f * 960)));
                Near(Background, Raylib.GetImageColor(shot, 270, 960 - (int)(0.5f * 960)));   // the ring is hollow
                // The card's left edge is at x 170, so x 176 is the middle of the 12-pixel outline
                // inside it.
                Near(Color.Yellow, Raylib.GetImageColor(shot, 270 - 94, 960 - (int)(0.18f * 960)));
            }
            finally { Raylib.UnloadImage(shot); }
        }
        finally { NativeWindow.Close(); }
    }

    /// <summary>
    /// The pixel coordinates in the tests rest on this 540 × 960 size; changing it means working
    /// them out again.
    /// </summary>
    private static void OpenWindow(bool multisampled = true)
    {
        NativeWindow.Open(540, 960, "ui overlay test", multisampled ? ConfigFlags.Msaa4xHint : 0, log: null);
    }

    /// <summary>Steps the frames, drawing the UI over a plain background, and keeps the last frame (also saved for a look).</summary>
    private Raylib_cs.Image Capture(HeadlessHost host, int frames, string fileName)
    {
        // Holds the newest frame's image between calls of the closing hook.
        Raylib_cs.Image shot = default;
        // The low order runs this first in the render phase and 10000 runs the other hook last, so
        // the UI draws between BeginDrawing and EndDrawing. Both hooks are removed when the method
        // returns.
        using var begin = host.Runtime.Hook(FramePhase.Render, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(ToRl(Background)); }, -10000);
        using var end = host.Runtime.Hook(FramePhase.Render, () =>
        {
            // Frees the previous frame's image before replacing it; the default value has width 0,
            // so the first frame skips this.
            if (shot.Width > 0) Raylib.UnloadImage(shot);
            // Reads the pixels before EndDrawing swaps the buffers.
            shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }, 10000);
        host.Step(frames);
        var path = Path.Combine(Path.GetTempPath(), "chainfall-ui-test", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Raylib.ExportImage(shot, path);
        output.WriteLine("screenshot: " + path);
        // Ownership passes to the caller, who must unload the image.
        return shot;
    }

    /// <summary>
    /// Counts pixels whose three channels are all above 200, so a coloured fill such as ButtonColor
    /// (51, 153, 76) adds nothing.
    /// </summary>
    private static int CountLight(Raylib_cs.Image img, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200) n++;
            }
        return n;
    }

    /// <summary>
    /// Adds up the red, green and blue differences and ignores alpha. The sum must stay below 24:
    /// three channels off by 7 pass with 21, three off by 8 fail.
    /// </summary>
    private static void Near(Color expected, Raylib_cs.Color actual)
    {
        var e = ToRl(expected);
        int d = Math.Abs(e.R - actual.R) + Math.Abs(e.G - actual.G) + Math.Abs(e.B - actual.B);
        Assert.True(d < 24, $"expected about {e.R},{e.G},{e.B}, got {actual.R},{actual.G},{actual.B}");
    }

    /// <summary>
    /// Expects channels from 0 to 1 and truncates, so 0.1 becomes 25. Clearing and comparing both
    /// use it, so they round alike.
    /// </summary>
    private static Raylib_cs.Color ToRl(Color c) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
