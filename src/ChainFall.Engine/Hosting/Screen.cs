using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// The screen the game draws on: size in pixels, aspect, dots per inch and the safe area. Screen points
/// are pixels with the origin at the bottom-left corner and y up; <see cref="FromWindowPoint"/> turns a
/// window point (origin top-left, y down, as the mouse reports it) into one. Without a window the screen
/// is a portrait 540 × 960 at 96 dpi; the window keeps it current as it is resized.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 96f;

    private ScreenRect? _safeArea;

    public Screen(int width = DefaultWidth, int height = DefaultHeight, float dpi = DefaultDpi)
    {
        Resize(width, height);
        Dpi = dpi;
    }

    /// <summary>The runtime's screen; a default one is made and registered on first use.</summary>
    public static Screen Of(GameRuntime runtime)
    {
        var screen = runtime.GetService<Screen>();
        if (screen is null) { screen = new Screen(); runtime.SetService(screen); }
        return screen;
    }

    /// <summary>The screen of the calling thread's runtime.</summary>
    public static Screen Current => Of(GameRuntime.Current ?? throw new InvalidOperationException("no runtime exists on this thread"));

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width ÷ height.</summary>
    public float Aspect => (float)Width / Height;

    public float Dpi { get; set; }

    /// <summary>The part of the screen not covered by notches or rounded corners, origin bottom-left; the whole screen on a desktop.</summary>
    public ScreenRect SafeArea
    {
        get => _safeArea ?? new ScreenRect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Raised after the size changed (width, height).</summary>
    public event Action<int, int>? Resized;

    /// <summary>Sets the size; the window calls it when it is resized.</summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, got {width} x {height}");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>A window point (origin top-left, y down) as a screen point (origin bottom-left, y up).</summary>
    public Vector2 FromWindowPoint(Vector2 windowPoint) => new(windowPoint.X, Height - windowPoint.Y);

    /// <summary>A screen point (origin bottom-left) as a window point (origin top-left).</summary>
    public Vector2 ToWindowPoint(Vector2 screenPoint) => new(screenPoint.X, Height - screenPoint.Y);
}

/// <summary>A rectangle in screen pixels: the corner with the smallest coordinates, then width and height.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < XMax && p.Y < YMax;
}
