using ChainFall.Engine.Hosting;

namespace ChainFall.Engine.UI;

/// <summary>
/// The screen the UI lays out on: its size in pixels, its dpi and its safe area (pixels, origin at the
/// bottom-left corner, y up). By default the runtime's <see cref="Screen"/>, which the window keeps
/// current; tests may set a <see cref="FixedScreenMetrics"/>.
/// </summary>
public interface IScreenMetrics
{
    int Width { get; }
    int Height { get; }
    float Dpi { get; }
    UiRect SafeArea { get; }
}

/// <summary>A screen of fixed, settable metrics: a 540 × 960 portrait phone at 160 dpi unless told otherwise.</summary>
public sealed class FixedScreenMetrics : IScreenMetrics
{
    private UiRect? _safeArea;

    public FixedScreenMetrics(int width = 540, int height = 960, float dpi = 160f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width} × {height} must be positive");
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public float Dpi { get; set; }

    /// <summary>The whole screen unless set.</summary>
    public UiRect SafeArea
    {
        get => _safeArea ?? new UiRect(0, 0, Width, Height);
        set => _safeArea = value;
    }
}

/// <summary>The runtime's <see cref="Screen"/> as the UI reads it.</summary>
public sealed class HostScreenMetrics(Screen screen) : IScreenMetrics
{
    public int Width => screen.Width;
    public int Height => screen.Height;
    public float Dpi => screen.Dpi;

    public UiRect SafeArea
    {
        get
        {
            var r = screen.SafeArea;
            return new UiRect(r.X, r.Y, r.Width, r.Height);
        }
    }
}
