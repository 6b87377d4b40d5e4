namespace ChainFall.Engine.Hosting;

/// <summary>How the window opens and whether it takes a screenshot and closes.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "ChainFall";
    public int Width { get; init; } = Screen.DefaultWidth;
    public int Height { get; init; } = Screen.DefaultHeight;
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>
    /// Smooth edges with 4 samples per pixel. Off by default: the scene smooths its own edges on the way to the
    /// screen and the UI's round shapes are drawn with soft edges, and on a software renderer the four samples
    /// cost about a quarter of the frame.
    /// </summary>
    public bool Antialias { get; init; }
    /// <summary>Save a PNG here after <see cref="ScreenshotFrames"/> frames and close.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 60;
    /// <summary>Folder F12 saves screenshots into; F12 does nothing when null.</summary>
    public string? ScreenshotFolder { get; init; }
    /// <summary>A fixed frame time in seconds (screenshots, tests and benchmarks), which also keeps the game going out of focus; 0 uses the measured time.</summary>
    public float FixedFrameTime { get; init; }
    /// <summary>Where the window opens (top-left corner on the desktop); null leaves it to the desktop.</summary>
    public (int X, int Y)? Position { get; init; }
    /// <summary>The file the window's size, place and full-screen state are kept in when it closes; null keeps nothing (tools, benches, screenshots).</summary>
    public string? PlacementFile { get; init; }
    /// <summary>Width ÷ height the game keeps when the window is resized, with bars around it (0: the game takes the window's shape).</summary>
    public float ContentAspect { get; init; }

    /// <summary>
    /// These options opened as <paramref name="saved"/> was left, except what the command line asked for:
    /// a size given there (<paramref name="sizeGiven"/>, which also means a window, not full screen) and --fullscreen win over the saved ones.
    /// </summary>
    public WindowOptions RememberedAs(WindowPlacement? saved, bool sizeGiven)
    {
        if (saved is not { } left) return this;
        return this with
        {
            Width = sizeGiven ? Width : left.Width,
            Height = sizeGiven ? Height : left.Height,
            Fullscreen = Fullscreen || (!sizeGiven && left.Fullscreen),
            Position = (left.X, left.Y),
        };
    }
}
