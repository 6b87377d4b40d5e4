using Raylib_cs;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>
/// Reads the mouse of the window in the Input phase and feeds <see cref="PointerInput"/>: the left
/// button stands in for the finger. Raylib measures from the top-left corner with y down; the pointer
/// uses the bottom-left corner with y up, so y is flipped here. Window only.
/// </summary>
public sealed class MouseInput : IDisposable
{
    /// <summary>Order of the mouse reading among Input hooks.</summary>
    public const int InputOrder = 0;

    private readonly PointerInput _pointer;
    private readonly Hosting.Screen _screen;
    private readonly IDisposable _hook;

    private MouseInput(GameRuntime runtime)
    {
        _pointer = PointerInput.For(runtime);
        _screen = Hosting.Screen.Of(runtime);
        _hook = runtime.Hook(FramePhase.Input, Read, InputOrder);
    }

    /// <summary>Starts reading the mouse into the runtime's pointer.</summary>
    public static MouseInput Install(GameRuntime runtime) => new(runtime);

    private void Read()
    {
        var position = _screen.FromWindowPoint(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_pointer.IsDown) _pointer.PointerDown(position);
        else if (!down && _pointer.IsDown) _pointer.PointerUp(position);
        else _pointer.PointerMove(position);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) _pointer.Scroll(wheel);
    }

    public void Dispose() => _hook.Dispose();
}
