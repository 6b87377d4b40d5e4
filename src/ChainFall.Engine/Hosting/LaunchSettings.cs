namespace ChainFall.Engine.Hosting;

/// <summary>What the command line asked for; every part of the program reads its own settings here.</summary>
public sealed record LaunchSettings
{
    /// <summary>Data folder override from --data-dir; null means the environment or the per-user default.</summary>
    public string? DataDir { get; init; }
    public bool LogToStderr { get; init; }
    public string? ContentDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 60;
    public string? RemoteConfig { get; init; }
    /// <summary>"off", "instant" or "realistic".</summary>
    public string AdsMode { get; init; } = "realistic";
    public string? AnalyticsUrl { get; init; }
    /// <summary>A Debug build, or --dev: testers' tools such as the developer menu are offered.</summary>
    public bool DevelopmentBuild { get; init; }
}
