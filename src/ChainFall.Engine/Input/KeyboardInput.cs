using Raylib_cs;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>
/// Reads the window's keyboard into the runtime's <see cref="Keyboard"/> each frame. Presses come from the
/// window's queue of key presses, not from the keys' state, so a key pressed and let go between two
/// frames still counts, and each of several presses counts. Window only.
/// </summary>
public sealed class KeyboardInput : IDisposable
{
    /// <summary>Order of the keyboard reading among Input hooks.</summary>
    public const int InputOrder = 10;

    private static readonly (Key key, KeyboardKey raylib)[] Keys =
    {
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.R, KeyboardKey.R),
        (Key.N, KeyboardKey.N), (Key.P, KeyboardKey.P), (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11),
        (Key.Delete, KeyboardKey.Delete), (Key.S, KeyboardKey.S), (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
    };

    private readonly Keyboard _keyboard;
    private readonly IDisposable _hook;

    private KeyboardInput(GameRuntime runtime)
    {
        _keyboard = Keyboard.Of(runtime);
        _hook = runtime.Hook(FramePhase.Input, Read, InputOrder);
    }

    /// <summary>Starts reading the window's keys into the runtime's keyboard.</summary>
    public static KeyboardInput Install(GameRuntime runtime) => new(runtime);

    // Keys read here count in this same frame: Keyboard.Advance ran just before, at a lower order.
    private void Read()
    {
        _keyboard.HoldControlNow(Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (Find((KeyboardKey)code) is { } key) _keyboard.PressNow(key);
    }

    private static Key? Find(KeyboardKey raylib)
    {
        for (int i = 0; i < Keys.Length; i++)
            if (Keys[i].raylib == raylib) return Keys[i].key;
        return null;
    }

    public void Dispose() => _hook.Dispose();
}
