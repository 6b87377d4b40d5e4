/*
 * Declares the options shared by the command tree and turns one parse result into a
 * LaunchSettings. AddTo registers the option objects on a command, and being recursive they are
 * accepted by its subcommands too. Read then looks values up through those same objects, so one
 * instance has to serve both steps. Values are checked before the settings are built, and a bad
 * one ends in a UsageException whose message quotes it or names its option.
 */
using System.CommandLine;
using ChainFall.Game.Integration;
using ChainFall.Launch;

namespace ChainFall.Commands;

/// <summary>The options every command understands, and how they become <see cref="LaunchSettings"/>.</summary>
public sealed class GlobalOptions
{
    public Option<string?> DataDir { get; } = new("--data-dir") { Description = "Folder for saves, logs and caches (default: the per-user data folder; also CHAINFALL_DATA_DIR)", Recursive = true };
    public Option<bool> Log { get; } = new("--log") { Description = "Write the debug log to stderr", Recursive = true };
    public Option<string?> Content { get; } = new("--content") { Description = "Content folder with the level catalogue (default: content/ beside the program)", Recursive = true };
    public Option<string?> Size { get; } = new("--size") { Description = "Window size WxH (default 540x960)", Recursive = true };
    public Option<bool> Fullscreen { get; } = new("--fullscreen") { Description = "Open the window full screen", Recursive = true };
    public Option<string?> Screenshot { get; } = new("--screenshot") { Description = "Render --frames frames, save a PNG to FILE and exit", Recursive = true };
    public Option<int?> Frames { get; } = new("--frames") { Description = "Frames to render before --screenshot is taken (default 60)", Recursive = true };
    public Option<string?> RemoteConfig { get; } = new("--remote-config") { Description = "Remote configuration: a JSON file PATH or an http(s) URL", Recursive = true };
    public Option<string?> Ads { get; } = new("--ads") { Description = "Local ad network: off, instant or realistic (default realistic)", Recursive = true };
    public Option<string?> AnalyticsUrl { get; } = new("--analytics-url") { Description = "Also post analytics events in batches to URL", Recursive = true };
    public Option<bool> Dev { get; } = new("--dev") { Description = "Development build: the testers' tools, such as the developer menu, in any build", Recursive = true };

    public void AddTo(Command command)
    {
        foreach (var o in All()) command.Options.Add(o);
    }

    /// <summary>
    /// AddTo registers exactly this list, so a new option must be added here as well as declared,
    /// or the command line will not accept it.
    /// </summary>
    public IEnumerable<Option> All() => new Option[] { DataDir, Log, Content, Size, Fullscreen, Screenshot, Frames, RemoteConfig, Ads, AnalyticsUrl, Dev };

    /// <summary>Reads the parsed options; a malformed value throws <see cref="UsageException"/> naming it.</summary>
    public LaunchSettings Read(ParseResult parse)
    {
        var (w, h) = ParseSize(parse.GetValue(Size));
        // Only an absent option becomes 60; an explicit 0 stays 0 and is refused by the next
        // check.
        var frames = parse.GetValue(Frames) ?? 60;
        if (frames < 1) throw new UsageException($"--frames must be at least 1, got {frames}");
        // Lower-casing lets "Instant" match "instant", and the settings carry the lower-case form.
        // The error message quotes the text as typed.
        var ads = (parse.GetValue(Ads) ?? "realistic").ToLowerInvariant();
        if (ads is not ("off" or "instant" or "realistic")) throw new UsageException($"--ads must be off, instant or realistic, got '{parse.GetValue(Ads)}'");
        var dataDir = parse.GetValue(DataDir);
        // An empty folder is a malformed value like any other, not a folder that cannot be made.
        if (dataDir is not null && dataDir.Trim().Length == 0) throw new UsageException("--data-dir is empty; give a folder");
        // SizeGiven and FramesGiven record whether the user typed the option, because the
        // filled-in defaults look the same as a typed 540x960 or 60.
        return new LaunchSettings
        {
            DataDir = dataDir,
            LogToStderr = parse.GetValue(Log),
            ContentDir = parse.GetValue(Content),
            WindowWidth = w,
            WindowHeight = h,
            SizeGiven = parse.GetValue(Size) is not null,
            Fullscreen = parse.GetValue(Fullscreen),
            ScreenshotPath = parse.GetValue(Screenshot),
            ScreenshotFrames = frames,
            FramesGiven = parse.GetValue(Frames) is not null,
            Development = parse.GetValue(Dev),
            Outside = new OutsideServicesSettings
            {
                RemoteConfig = parse.GetValue(RemoteConfig),
                AdsMode = ads,
                AnalyticsUrl = parse.GetValue(AnalyticsUrl),
            },
        };
    }

    /// <summary>
    /// Turns "800x600" into (800, 600). Lower-casing first makes "800X600" work too, while "800",
    /// "800x" and "1x2x3" fail on the number of parts or on parsing.
    /// </summary>
    private static (int, int) ParseSize(string? text)
    {
        if (text is null) return (540, 960);
        var parts = text.ToLowerInvariant().Split('x');
        // Both bounds are inclusive: 64x16384 passes, 63x600 does not. Text too big for an int
        // fails TryParse and gets the same message.
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"--size must be WxH with each side 64 to 16384, got '{text}'");
    }
}

/// <summary>A command-line value that cannot be used; reported with exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
