using Raylib_cs;

namespace ChainFall.Engine.UI.Drawing;

/// <summary>
/// The window's screen as the UI sees it: the window size, a dpi of 96 × the system's scale, and the
/// whole window as the safe area (a desktop window has no notch). Used until the renderer provides
/// its own screen metrics as a service.
/// </summary>
public sealed class WindowScreenMetrics : IScreenMetrics
{
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;
    public UiRect SafeArea => new(0, 0, Width, Height);
}
