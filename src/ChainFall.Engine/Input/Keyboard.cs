using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>The keys the game and its tools listen to.</summary>
public enum Key { Space, Enter, R, N, P, Escape, F11, Delete, S, Y, Z }

/// <summary>
/// The keys pressed this frame, each press counted: two presses of a key between two frames are two.
/// The window fills it in the Input phase (<see cref="KeyboardInput"/>); headless runs and tests press
/// keys with <see cref="Press(Key)"/>. Found on the runtime with <see cref="Of"/>.
/// </summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly int[] _pressed = new int[KeyCount];
    private readonly int[] _next = new int[KeyCount];
    private bool _nextControl;

    private Keyboard(GameRuntime runtime)
    {
        runtime.Hook(FramePhase.Input, Advance, KeyboardInput.InputOrder - 1);
    }

    /// <summary>The runtime's keyboard; made and registered on first use.</summary>
    public static Keyboard Of(GameRuntime runtime)
    {
        var keyboard = runtime.GetService<Keyboard>();
        if (keyboard is null)
        {
            keyboard = new Keyboard(runtime);
            runtime.SetService(keyboard);
        }
        return keyboard;
    }

    /// <summary>True while a Control key is held (the window's reader, or <see cref="Press(Key, bool)"/> headless).</summary>
    public bool IsControlHeld { get; private set; }

    /// <summary>True in the frame in which <paramref name="key"/> went down.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key] > 0;

    /// <summary>How often <paramref name="key"/> went down since the previous frame.</summary>
    public int TimesPressed(Key key) => _pressed[(int)key];

    /// <summary>Presses <paramref name="key"/>: it reads as pressed during the next frame.</summary>
    public void Press(Key key) => _next[(int)key]++;

    /// <summary>Presses <paramref name="key"/> with Control held (or not) during the next frame.</summary>
    public void Press(Key key, bool control)
    {
        _next[(int)key]++;
        _nextControl = control;
    }

    /// <summary>Sets whether a Control key is held in the current frame (the window's reader).</summary>
    internal void HoldControlNow(bool held) => IsControlHeld = held;

    /// <summary>Counts a press of <paramref name="key"/> in the current frame (the window's reader).</summary>
    internal void PressNow(Key key) => _pressed[(int)key]++;

    private void Advance()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _next[i];
            _next[i] = 0;
        }
        IsControlHeld = _nextControl;
        _nextControl = false;
    }
}
