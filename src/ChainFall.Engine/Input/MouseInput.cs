using System.Numerics;
using Raylib_cs;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>
/// Reads the mouse of the window in the Input phase and feeds <see cref="PointerInput"/>: the left
/// button stands in for the finger. Every press and release since the last frame counts, in order, even
/// a tap whose press and release fell between two frames (X displays list each one; elsewhere the
/// button's state per frame is all there is). Raylib measures from the top-left corner with y down; the
/// pointer uses the bottom-left corner with y up, so y is flipped here. Window only.
/// </summary>
public sealed class MouseInput : IDisposable
{
    /// <summary>Order of the mouse reading among Input hooks.</summary>
    public const int InputOrder = 0;

    // Presses the button state showed before the raw events are trusted to have come through as well.
    private const int PressesBeforeDoubt = 2;

    private readonly PointerInput _pointer;
    private readonly Hosting.Screen _screen;
    private readonly IDisposable _hook;
    private readonly List<bool> _edges = new();
    private X11RawButtons? _raw;
    private int _statePresses, _rawPresses;

    private MouseInput(GameRuntime runtime)
    {
        _pointer = PointerInput.For(runtime);
        _screen = Hosting.Screen.Of(runtime);
        _raw = X11RawButtons.TryOpen();
        _hook = runtime.Hook(FramePhase.Input, Read, InputOrder);
        Log = runtime.Log;
        Log.Write(_raw is null ? "mouse: reading the button's state once a frame" : "mouse: reading every button press from the display");
    }

    private Diagnostics.DebugLog Log { get; }

    /// <summary>Starts reading the mouse into the runtime's pointer.</summary>
    public static MouseInput Install(GameRuntime runtime) => new(runtime);

    private void Read()
    {
        var position = _screen.FromWindowPoint(Raylib.GetMousePosition());
        _edges.Clear();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _statePresses++;
        if (_raw is not null) ReadRaw();
        if (_raw is null) ButtonEdges.FromState(_pointer.IsDown, Raylib.IsMouseButtonDown(MouseButton.Left), _edges);
        ButtonEdges.Apply(_pointer, position, _edges, Raylib.IsCursorOnScreen());
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) _pointer.Scroll(wheel);
    }

    private void ReadRaw()
    {
        _raw!.Drain(_edges);
        for (int i = 0; i < _edges.Count; i++) if (_edges[i]) _rawPresses++;
        if (_rawPresses > 0 || _statePresses < PressesBeforeDoubt) return;
        // The display has the extension but sends this client nothing: the button state is all there is.
        Log.Write("mouse: the display sends no raw button events; short clicks may be missed");
        _raw.Dispose();
        _raw = null;
        _edges.Clear();
    }

    public void Dispose()
    {
        _hook.Dispose();
        _raw?.Dispose();
        _raw = null;
    }
}

/// <summary>One frame's presses (true) and releases (false) of the finger's button, turned into pointer events.</summary>
public static class ButtonEdges
{
    /// <summary>
    /// Sends each edge to <paramref name="pointer"/> in order at <paramref name="position"/>, or a move when
    /// there is none. A press away from the window (<paramref name="overWindow"/> false) is not the game's;
    /// a release always counts, so a drag let go outside the window ends.
    /// </summary>
    public static void Apply(PointerInput pointer, Vector2 position, IReadOnlyList<bool> edges, bool overWindow)
    {
        if (edges.Count == 0)
        {
            pointer.PointerMove(position);
            return;
        }
        for (int i = 0; i < edges.Count; i++)
        {
            if (!edges[i]) pointer.PointerUp(position);
            else if (overWindow) pointer.PointerDown(position);
        }
    }

    /// <summary>The edge between the pointer's state and the button's state now, when only the state can be read.</summary>
    public static void FromState(bool wasDown, bool isDown, List<bool> edges)
    {
        if (isDown != wasDown) edges.Add(isDown);
    }
}
