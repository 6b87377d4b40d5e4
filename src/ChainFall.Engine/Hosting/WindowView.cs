using Raylib_cs;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// The part of the window the game draws in. With a content aspect set, the game keeps that shape
/// whatever the window's: the largest rectangle of the aspect, centred, with bars around it, never
/// stretched. The runtime's <see cref="Screen"/> is that rectangle's size, and the mouse reads in its
/// coordinates; everything drawn lands inside it. Without an aspect it is the whole window.
/// </summary>
public sealed class WindowView
{
    internal WindowView(float contentAspect) => ContentAspect = contentAspect;

    /// <summary>Width ÷ height the game keeps; 0 follows the window.</summary>
    public float ContentAspect { get; }

    /// <summary>The view's left edge in window pixels.</summary>
    public int X { get; private set; }

    /// <summary>The view's top edge in window pixels (window coordinates grow downwards).</summary>
    public int Y { get; private set; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The view for a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/>.</summary>
    public static (int x, int y, int width, int height) Fit(float aspect, int windowWidth, int windowHeight)
    {
        if (!(aspect > 0f)) return (0, 0, windowWidth, windowHeight);
        int width = Math.Min(windowWidth, Math.Max(1, (int)MathF.Round(windowHeight * aspect)));
        int height = Math.Min(windowHeight, Math.Max(1, (int)MathF.Round(width / aspect)));
        return ((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    internal void Layout(int windowWidth, int windowHeight)
    {
        (X, Y, Width, Height) = Fit(ContentAspect, windowWidth, windowHeight);
        Raylib.SetMouseOffset(-X, -Y);
    }

    /// <summary>Points drawing at the view: the graphics library resets to the whole window after each off-screen pass.</summary>
    internal void Apply()
    {
        if (!(ContentAspect > 0f)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(X, Raylib.GetRenderHeight() - Y - Height, Width, Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Clears colour and depth inside the view only, leaving the bars as they are.</summary>
    internal void Clear(Raylib_cs.Color color)
    {
        if (!(ContentAspect > 0f))
        {
            Raylib.ClearBackground(color);
            return;
        }
        Raylib.BeginScissorMode(X, Y, Width, Height);
        Raylib.ClearBackground(color);
        Raylib.EndScissorMode();
    }

    /// <summary>A scissor rectangle given in view pixels (top-left origin), set in the window.</summary>
    internal void BeginScissor(int x, int y, int width, int height) => Raylib.BeginScissorMode(x + X, y + Y, width, height);
}
