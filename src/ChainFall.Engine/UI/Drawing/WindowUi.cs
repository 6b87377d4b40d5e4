using ChainFall.Engine.Input;

namespace ChainFall.Engine.UI.Drawing;

/// <summary>
/// What the window adds to the UI: the mouse as the pointer (Input phase), the overlay drawing
/// (Render phase, order 1000), and the window's screen metrics when the runtime has none. Call once
/// after the window opened; dispose before it closes.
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

    /// <summary>Hooks mouse reading and UI drawing into <paramref name="runtime"/>.</summary>
    public static WindowUi Install(GameRuntime runtime)
    {
        var ui = UiSystem.For(runtime);
        if (runtime.GetService<IScreenMetrics>() is null) runtime.SetService<IScreenMetrics>(new WindowScreenMetrics());
        _ = ui;
        return new WindowUi(MouseInput.Install(runtime), new UiOverlayRenderer(runtime));
    }

    public void Dispose()
    {
        Mouse.Dispose();
        Renderer.Dispose();
    }
}
