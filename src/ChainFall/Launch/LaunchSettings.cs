using ChainFall.Engine.Hosting;
using ChainFall.Game.Integration;

namespace ChainFall.Launch;

/// <summary>What the command line asked for; every part of the program reads its own settings here.</summary>
public sealed record LaunchSettings
{
    /// <summary>Data folder override from --data-dir; null means the environment or the per-user default.</summary>
    public string? DataDir { get; init; }
    public bool LogToStderr { get; init; }
    /// <summary>--content: the content folder; null means content/ beside the program.</summary>
    public string? ContentDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>--size was given: the window opens at that size whatever the window settings file says.</summary>
    public bool SizeGiven { get; init; }
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 60;
    /// <summary>Whether --frames was given; without it a game screenshot waits for the splash to fade.</summary>
    public bool FramesGiven { get; init; }
    /// <summary>--dev: a development build's tools in any build.</summary>
    public bool Development { get; init; }
    /// <summary>Remote configuration, ads and analytics.</summary>
    public OutsideServicesSettings Outside { get; init; } = new();

    /// <summary>The run's mode: development with --dev or in a Debug build; <paramref name="editor"/> for the designers' tools.</summary>
    public RunMode Mode(bool editor = false) => new()
    {
        IsDevelopmentBuild = Development || RunMode.CompiledForDebugging,
        IsEditor = editor,
    };

    /// <summary>The game's window: as <see cref="Window"/>, but a screenshot without --frames is taken once the splash has faded.</summary>
    public WindowOptions GameWindow(string? screenshotFolder = null) =>
        Window(screenshotFolder) with { ScreenshotFrames = FramesGiven ? ScreenshotFrames : Scenes.SplashScene.FramesUntilFaded };

    /// <summary>The window the command line asked for; screenshots taken with --screenshot step at a fixed 1/60 s.</summary>
    public WindowOptions Window(string? screenshotFolder = null) => new()
    {
        Width = WindowWidth,
        Height = WindowHeight,
        Fullscreen = Fullscreen,
        ScreenshotPath = ScreenshotPath,
        ScreenshotFrames = ScreenshotFrames,
        ScreenshotFolder = screenshotFolder,
        FixedFrameTime = ScreenshotPath is null ? 0f : 1f / 60f,
    };
}
