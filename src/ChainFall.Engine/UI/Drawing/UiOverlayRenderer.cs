/*
 * Turns the UI system's draw items into Raylib calls once a frame, in list order and without a
 * depth test, so later items cover earlier ones. Draw sets the clip for an item, then hands it to
 * the image or the text path. Canvas rectangles have y upwards and are flipped with _screenHeight,
 * which Draw sets before anything converts or clips. Horizontal and vertical fills narrow the
 * scissor, while radial fills become arcs or a triangle fan. Line breaks are cached per Text
 * between frames. The graphics context must be alive from construction to Dispose.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering.Gpu;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using ChainFall.Engine.Core;
using Color = ChainFall.Engine.Mathematics.Color;

namespace ChainFall.Engine.UI.Drawing;

/// <summary>
/// Draws every canvas of a runtime over the 3D scene with the graphics library's 2D calls, in a
/// Render-phase hook at <see cref="RenderOrder"/> (after the scene at 0, before the window ends the
/// frame at 10000). Window only: made by <see cref="WindowUi.Install"/>.
/// </summary>
public sealed unsafe class UiOverlayRenderer : IDisposable
{
    /// <summary>Order of the overlay among Render hooks.</summary>
    public const int RenderOrder = 1000;

    private readonly GameRuntime _runtime;
    private readonly UiSystem _ui;
    private readonly UiFonts _fonts;
    private readonly List<UiDrawItem> _items = new();
    private readonly Dictionary<Text, TextLines> _texts = new();
    private readonly List<Text> _stale = new();
    /// <summary>
    /// Scratch for one radial fill at a time: the centre in slot 0, then the edge points. It is
    /// overwritten by the next RadialFan call, so draw from it at once.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[80];
    private readonly IDisposable _hook;
    private bool _scissor;
    /// <summary>
    /// Meaningful only while _scissor is true; EndClip leaves the old value here.
    /// </summary>
    private UiRect _scissorRect;
    private int _screenHeight;
    /// <summary>
    /// Inputs of _measure besides the string, as the delegate takes nothing else. Lines sets both
    /// before it calls Build.
    /// </summary>
    private FontWeight _measureWeight;
    private float _measureSize;
    // Made once: a lambda here would capture the size and cost an allocation on every text drawn.
    private readonly Func<string, float> _measure;
    /// <summary>
    /// Stays null until a texture is drawn without a WindowHost. Dispose releases this one and not
    /// the host's.
    /// </summary>
    private GpuResources? _ownGpu;
    /// <summary>
    /// Null when the shader did not compile, so each use needs a plain Raylib branch beside it.
    /// </summary>
    private readonly UiShapes? _shapes;

    internal UiOverlayRenderer(GameRuntime runtime)
    {
        _runtime = runtime;
        _ui = UiSystem.For(runtime);
        _fonts = new UiFonts(runtime.Log, UiFontFiles.For(runtime));
        _measure = MeasureAtSize;
        var shapes = new UiShapes();
        if (shapes.IsReady) _shapes = shapes;
        else
        {
            shapes.Dispose();
            runtime.Log.Write("UI: the shape shader did not compile; round shapes are drawn as polygons");
        }
        // Hooked last, when the fonts, the shapes and the measuring delegate that Draw relies on
        // are in place.
        _hook = runtime.Hook(FramePhase.Render, Draw, RenderOrder);
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>Draws the UI now (the Render hook calls it once a frame).</summary>
    public void Draw()
    {
        _ui.CollectDrawItems(_items);
        _screenHeight = _ui.Screen.Height;
        // Rlgl queues vertices and draws them later with whatever state is then set, so the queue
        // is flushed before the culling and depth states change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        int drawn = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            // An item whose clip is empty is skipped and is not counted as drawn.
            if (!SetClip(item)) continue;
            if (item.Graphic is Image image) { if (DrawImage(image, item)) drawn++; }
            else if (item.Graphic is Text text) { if (DrawText(text, item)) drawn++; }
        }
        // The last item may have left a scissor on, which would cut whatever is drawn after the
        // UI. The flush that follows must come before culling returns, or queued UI triangles
        // would be drawn with it.
        EndClip();
        Rlgl.DrawRenderBatchActive();
        // Back to the library's defaults: culling on, depth testing left off as 2D drawing expects.
        Rlgl.EnableBackfaceCulling();
        LastDrawnCount = drawn;
        ForgetOldTexts();
    }

    // ---- images ----

    private bool DrawImage(Image image, UiDrawItem item)
    {
        var color = Final(image.Color * image.Tint, item.GroupAlpha);
        // A fully transparent image still goes on when it has an outline, so a frame without a
        // fill can be drawn. The paths below therefore check the fill's alpha again.
        if (color.A == 0 && image.OutlineWidth <= 0) return false;
        var rect = item.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        float ppu = item.PixelsPerUnit;

        if (image.Texture is not null)
        {
            DrawTextured(image, item, rect, color);
            return true;
        }
        switch (image.Shape)
        {
            case ImageShape.Ellipse: DrawEllipse(image, rect, color); break;
            case ImageShape.Ring: DrawRing(image, rect, color, ppu); break;
            default: DrawRectangle(image, item, rect, color, ppu); break;
        }
        return true;
    }

    private void DrawRectangle(Image image, UiDrawItem item, UiRect rect, RlColor color, float ppu)
    {
        // The radius stops at half the shorter side, and Raylib wants it as a fraction of that
        // half. For a 200 × 40 rectangle, a radius of 10 gives roundness 0.5, and a radius of 30
        // is cut to 20 and gives 1.
        float radius = MathF.Min(image.CornerRadius * ppu, MathF.Min(rect.Width, rect.Height) * 0.5f);
        float roundness = radius <= 0 ? 0 : 2f * radius / MathF.Min(rect.Width, rect.Height);
        var rl = ToRaylib(rect);

        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            DrawRadialRect(rect, image, color);
            return;
        }
        // The pattern groups as (Horizontal or Vertical) and then the amount test, so a full bar
        // needs no extra clip. Once PushClip has run, the code must reach PopClip, so do not add a
        // return between them.
        bool partial = image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f;
        if (partial)
        {
            // A rounded bar that fills keeps its rounded ends: draw the whole shape clipped to the filled part.
            var filled = image.FilledRect(rect);
            if (filled.Width <= 0 || filled.Height <= 0) return;
            PushClip(item, filled);
        }
        if (color.A > 0)
        {
            if (roundness > 0 && _shapes is not null) _shapes.RoundedRect(rl, radius, 0f, color);
            else if (roundness > 0) Raylib.DrawRectangleRounded(rl, roundness, 0, color);
            else Raylib.DrawRectangleRec(rl, color);
        }
        if (image.OutlineWidth > 0)
        {
            var outline = Final(image.OutlineColor * image.Tint, item.GroupAlpha);
            float w = image.OutlineWidth * ppu;
            var inner = new Rectangle(rl.X + w * 0.5f, rl.Y + w * 0.5f, rl.Width - w, rl.Height - w);
            // The inset outline's corner radius shrinks by half the outline width. With radius 10,
            // width 4 and a 100 × 40 rectangle, the inner one is 96 × 36 and the result is 2 × 8 /
            // 36, about 0.44. The shader path takes the full rectangle instead, because its band
            // already lies inside the edge.
            float innerRound = roundness <= 0 ? 0 : MathF.Min(1f, 2f * MathF.Max(0, radius - w * 0.5f) / MathF.Max(1, MathF.Min(inner.Width, inner.Height)));
            if (roundness > 0 && _shapes is not null) _shapes.RoundedRect(rl, radius, w, outline);
            else if (innerRound > 0) Raylib.DrawRectangleRoundedLinesEx(inner, innerRound, 0, w, outline);
            else Raylib.DrawRectangleLinesEx(rl, w, outline);
        }
        if (partial) PopClip(item);
    }

    private void DrawTextured(Image image, UiDrawItem item, UiRect rect, RlColor color)
    {
        if (color.A == 0) return;
        var texture = Gpu.Get(image.Texture);
        // A scissor can only cut along the axes, so a radial fill of a texture is drawn as a fan
        // of textured triangles.
        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            if (image.FillAmount <= 0f) return;
            int steps = RadialFan(rect, image);
            DrawFanTextured(texture, rect, steps, color);
            return;
        }
        bool partial = image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f;
        if (partial)
        {
            var filled = image.FilledRect(rect);
            if (filled.Width <= 0 || filled.Height <= 0) return;
            PushClip(item, filled);
        }
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRaylib(rect), Vector2.Zero, 0f, color);
        if (partial) PopClip(item);
    }

    // The scene's renderer owns the GPU copies of textures; without a window host (a bare test
    // window) the overlay keeps its own.
    private GpuResources Gpu => _runtime.GetService<WindowHost>()?.Gpu ?? (_ownGpu ??= new GpuResources());

    private void DrawFanTextured(RlTexture texture, UiRect rect, int steps, RlColor color)
    {
        var r = ToRaylib(rect);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i <= steps; i++)
        {
            // The fan's points run clockwise on the screen, so taking i + 1 before i gives the
            // counter-clockwise order Raylib uses for triangles.
            Vertex(_fan[0], r);
            Vertex(_fan[i + 1], r);
            Vertex(_fan[i], r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rectangle r)
    {
        // The texture coordinate follows from the place in the rectangle, so the centre maps to
        // (0.5, 0.5) and the picture stays put as the fill grows. It must be set before Vertex2f,
        // which takes the current coordinate.
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawEllipse(Image image, UiRect rect, RlColor color)
    {
        var c = ToRaylib(rect.Center);
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            if (image.FillAmount <= 0f) return;
            // A partial ellipse is drawn as a sector of a circle whose radius is the smaller
            // half-extent.
            var (start, end) = Sweep(image);
            if (_shapes is not null) _shapes.Ring(c, 0f, MathF.Min(rx, ry), start, end, color);
            else Raylib.DrawCircleSector(c, MathF.Min(rx, ry), start, end, Segments(MathF.Min(rx, ry), end - start), color);
            return;
        }
        // Radii less than half a pixel apart count as a circle. Other ellipses go to a Raylib call
        // that takes a whole-pixel centre, hence the rounding.
        if (MathF.Abs(rx - ry) < 0.5f && _shapes is not null) _shapes.Ring(c, 0f, rx, 0f, 360f, color);
        else if (MathF.Abs(rx - ry) < 0.5f) Raylib.DrawCircleV(c, rx, color);
        else Raylib.DrawEllipse((int)MathF.Round(c.X), (int)MathF.Round(c.Y), rx, ry, color);
    }

    private void DrawRing(Image image, UiRect rect, RlColor color, float ppu)
    {
        var c = ToRaylib(rect.Center);
        float outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
        // A thickness of at least the outer radius gives an inner radius of 0, which is a full
        // disc. In a 100 × 80 rectangle at 2 pixels per unit, a thickness of 10 gives outer 40 and
        // inner 20.
        float inner = MathF.Max(0, outer - image.RingThickness * ppu);
        float start = 0, end = 360;
        if (image.FillMethod == FillMethod.Radial360)
        {
            if (image.FillAmount <= 0f) return;
            (start, end) = Sweep(image);
        }
        if (_shapes is not null) _shapes.Ring(c, inner, outer, start, end, color);
        else Raylib.DrawRing(c, inner, outer, start, end, Segments(outer, end - start), color);
    }

    // The graphics library measures angles from +x, clockwise on the screen; a radial fill starts at
    // the top (−90°) and sweeps clockwise unless told otherwise.
    private static (float start, float end) Sweep(Image image)
    {
        // A quarter fill runs from −90° to 0° clockwise, or from −180° to −90° the other way. The
        // start is the smaller angle in both cases, which the fan and the shader's sweep rely on.
        float sweep = 360f * image.FillAmount;
        return image.FillClockwise ? (-90f, -90f + sweep) : (-90f - sweep, -90f);
    }

    /// <summary>
    /// The segment count grows with the radius and the share of the turn: a quarter turn at radius
    /// 100 gives 90 / 4, cut to 22. Small circles count as 24 segments for a full turn.
    /// </summary>
    private static int Segments(float radius, float degrees) =>
        Math.Clamp((int)(MathF.Abs(degrees) / 360f * MathF.Max(24f, radius * 0.9f)), 4, 256);

    private void DrawRadialRect(UiRect rect, Image image, RlColor color)
    {
        if (image.FillAmount <= 0f || color.A == 0) return;
        int steps = RadialFan(rect, image);
        for (int i = 1; i <= steps; i++) Raylib.DrawTriangle(_fan[0], _fan[i + 1], _fan[i], color);
    }

    // Fills _fan with the centre and the points where rays of the swept angle leave the rectangle.
    private int RadialFan(UiRect rect, Image image)
    {
        var (start, end) = Sweep(image);
        var centre = ToRaylib(rect.Center);
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        // About one step per 5°, so a 90° sweep gives 19 steps and 20 edge points. The cap leaves
        // two slots of _fan for the centre and the closing point.
        int steps = Math.Clamp((int)((end - start) / 5f) + 1, 1, _fan.Length - 2);
        _fan[0] = centre;
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + (end - start) * i / steps) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // tx and ty are the distances along the ray to the vertical and horizontal sides, and
            // the nearer one is where it leaves the rectangle. A ray almost parallel to a pair of
            // sides gets MaxValue, so the other pair decides.
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            _fan[i + 1] = centre + d * MathF.Min(tx, ty);
        }
        return steps;
    }

    // ---- texts ----

    private bool DrawText(Text text, UiDrawItem item)
    {
        if (text.Value.Length == 0) return false;
        var color = Final(text.Color * text.Tint, item.GroupAlpha);
        if (color.A == 0) return false;
        // Kept above zero because the box width is divided by it to get canvas units.
        float ppu = MathF.Max(1e-4f, item.PixelsPerUnit);
        var rect = item.ScreenRect;
        var lines = Lines(text, rect.Width / ppu);

        float pixelSize = text.FontSize * ppu;
        var font = _fonts.Get(text.Weight, pixelSize);
        // The built-in font needs a gap of a tenth of its size between letters. Measure uses the
        // same ratio (6.4 at size 64), so drawn and measured widths agree; change both together.
        float spacing = _fonts.IsFallback(font) ? pixelSize / 10f : 0f;
        float lineHeight = pixelSize * text.LineSpacing;
        // The last line counts as its letter size without the extra spacing. Three lines of 20
        // pixels at spacing 1.5 make 20 + 2 × 30 = 80.
        float blockHeight = pixelSize + lineHeight * (lines.Count - 1);
        float fx = text.Alignment.HorizontalFraction(), fy = text.Alignment.VerticalFractionFromTop();
        // Raylib's y grows downwards: the box's top edge is at screen height − yMax.
        float top = _screenHeight - rect.YMax + (rect.Height - blockHeight) * fy;
        // The shadow fades with the text: its opacity is multiplied by the text's own.
        var shadowColor = text.ShadowColor * text.Tint;
        var shadow = Final(shadowColor.WithAlpha(shadowColor.A * text.Color.A), item.GroupAlpha);
        if (shadow.A > 0)
        {
            // The shadow's offset is in canvas units; y up on the canvas is y down for Raylib.
            var offset = new Vector2(text.ShadowOffset.X * ppu, -text.ShadowOffset.Y * ppu);
            // All the shadow lines come before any text line, so the shadow of one line cannot
            // cover the letters of another.
            for (int i = 0; i < lines.Count; i++)
            {
                float width = lines.Width(i) * ppu;
                float x = rect.X + (rect.Width - width) * fx;
                var pos = new Vector2(MathF.Round(x + offset.X), MathF.Round(top + i * lineHeight + offset.Y));
                fixed (byte* p = lines.Line(i))
                    Raylib.DrawTextEx(font, (sbyte*)p, pos, pixelSize, spacing, shadow);
            }
        }
        for (int i = 0; i < lines.Count; i++)
        {
            float width = lines.Width(i) * ppu;
            float x = rect.X + (rect.Width - width) * fx;
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
            fixed (byte* p = lines.Line(i))
                Raylib.DrawTextEx(font, (sbyte*)p, pos, pixelSize, spacing, color);
        }
        return true;
    }

    private TextLines Lines(Text text, float widthUnits)
    {
        if (!_texts.TryGetValue(text, out var lines))
        {
            lines = new TextLines();
            _texts[text] = lines;
        }
        lines.LastUsedFrame = _runtime.Time.FrameCount;
        // The width is rounded to a quarter unit so that tiny layout changes do not break the text
        // again; 100.1 becomes 100. Without wrapping it is 0, and a change of width never causes a
        // rebuild.
        float wrapWidth = text.Wrap ? MathF.Round(widthUnits * 4f) / 4f : 0f;
        if (lines.Version != text.Version || lines.WrapWidth != wrapWidth || lines.FontSize != text.FontSize || lines.Weight != text.Weight)
        {
            lines.Version = text.Version;
            lines.WrapWidth = wrapWidth;
            lines.FontSize = text.FontSize;
            lines.Weight = text.Weight;
            // Build calls _measure, which reads these two fields, so they must be set first. The
            // extra 0.01 passed to Build lets a line that fits exactly survive float rounding.
            _measureWeight = text.Weight;
            _measureSize = text.FontSize;
            lines.Build(text.Value, wrapWidth + 0.01f, text.Wrap, _measure);
        }
        return lines;
    }

    // Width of a string at the size of the text being broken into lines.
    private float MeasureAtSize(string s) => Measure(s) * _measureSize;

    // Width of a string in font-size units, from a large atlas for precision.
    private float Measure(string s)
    {
        var font = _fonts.Measuring(_measureWeight);
        float spacing = _fonts.IsFallback(font) ? 6.4f : 0f;
        // Measured at 64 and divided by 64, so a string 320 pixels wide gives 5, and MeasureAtSize
        // makes that 100 units at font size 20.
        return Raylib.MeasureTextEx(font, s, 64f, spacing).X / 64f;
    }

    private void ForgetOldTexts()
    {
        int frame = _runtime.Time.FrameCount;
        // Runs on every 300th frame. A text last drawn at frame 300 is kept at 600, as the gap is
        // not above 300, and dropped at 900. One that shows up again later is simply broken anew.
        if (frame % 300 != 0) return;
        foreach (var (text, lines) in _texts)
            if (frame - lines.LastUsedFrame > 300 || text.IsDestroyed) _stale.Add(text);
        // Keys are gathered first and removed here, so the dictionary does not change while it is
        // being walked.
        foreach (var t in _stale) _texts.Remove(t);
        _stale.Clear();
    }

    // ---- clipping ----

    private bool SetClip(UiDrawItem item)
    {
        if (!item.Clipped) { EndClip(); return true; }
        if (item.Clip.Width <= 0 || item.Clip.Height <= 0) return false;
        // Neighbours with the same clip share one scissor, which saves ending and starting it, and
        // the batch flush that brings, for each item.
        if (_scissor && _scissorRect == item.Clip) return true;
        BeginClip(item.Clip);
        return true;
    }

    /// <summary>
    /// There is no stack: the new scissor replaces the item's own, so it is intersected with it
    /// here, and PopClip sets the item's clip again from the item.
    /// </summary>
    private void PushClip(UiDrawItem item, UiRect rect) => BeginClip(item.Clipped ? item.Clip.Intersect(rect) : rect);

    private void PopClip(UiDrawItem item)
    {
        if (item.Clipped) BeginClip(item.Clip); else EndClip();
    }

    private void BeginClip(UiRect clip)
    {
        if (_scissor) Raylib.EndScissorMode();
        // Edges round outwards so that partly covered pixels stay visible. On a screen 100 high, a
        // clip from y 10.2 to 20.7 starts at floor(79.3) = 79 and ends at ceil(89.8) = 90, so it
        // is 11 high.
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(_screenHeight - clip.YMax);
        int w = (int)MathF.Ceiling(clip.XMax) - x, h = (int)MathF.Ceiling(_screenHeight - clip.Y) - y;
        if (_runtime.GetService<Hosting.WindowView>() is { } view) view.BeginScissor(x, y, Math.Max(0, w), Math.Max(0, h));
        else Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        _scissor = true;
        _scissorRect = clip;
    }

    private void EndClip()
    {
        if (!_scissor) return;
        Raylib.EndScissorMode();
        _scissor = false;
    }

    // ---- conversions ----

    private Rectangle ToRaylib(UiRect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private Vector2 ToRaylib(Vector2 p) => new(p.X, _screenHeight - p.Y);

    /// <summary>
    /// Only the alpha takes the group's fade. A product that rounds to 0, such as 0.001, makes the
    /// callers treat the colour as invisible.
    /// </summary>
    private static RlColor Final(Color c, float alpha) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        // The hook goes first, so Draw cannot run again with fonts or a shader that are already
        // unloaded.
        _hook.Dispose();
        _fonts.Dispose();
        _shapes?.Dispose();
        _ownGpu?.Dispose();
        _texts.Clear();
    }
}
