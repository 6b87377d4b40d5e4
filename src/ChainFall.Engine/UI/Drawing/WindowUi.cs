using ChainFall.Engine.Input;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.UI.Drawing;

/// <summary>
/// What the window adds to the UI: the mouse as the pointer (Input phase) and the overlay drawing
/// (Render phase, order 1000). Call once after the window opened; dispose before it closes.
/// </summary>
public sealed class WindowUi : IDisposable
{
    private WindowUi(MouseInput mouse, UiOverlayRenderer renderer)
    {
        Mouse = mouse;
        Renderer = renderer;
    }

    public MouseInput Mouse { get; }
    public UiOverlayRenderer Renderer { get; }

    private bool _disposed;

    /// <summary>
    /// Hooks mouse reading and UI drawing into <paramref name="runtime"/>; a second call while the first
    /// is in place returns the same instance, so the window and a test may both ask for it.
    /// </summary>
    public static WindowUi Install(GameRuntime runtime)
    {
        if (runtime.GetService<WindowUi>() is { _disposed: false } existing) return existing;
        UiSystem.For(runtime);
        var made = new WindowUi(MouseInput.Install(runtime), new UiOverlayRenderer(runtime));
        runtime.SetService(made);
        return made;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Mouse.Dispose();
        Renderer.Dispose();
    }
}
