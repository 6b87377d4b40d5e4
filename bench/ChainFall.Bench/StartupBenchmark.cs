using System.Diagnostics;
using System.Globalization;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Startup;

namespace ChainFall.Bench;

/// <summary>
/// `startup [--program PATH]`: the program started as a player starts it, in its window (under Xvfb on a machine without a screen),
/// timed from the moment the process is started to the frame in which the splash has the game and UI scenes in, the
/// level loaded and the ball waiting: from there the splash only waits out its minimum time and fades, so the figure
/// is start-up without the splash's minimum display. With --log the splash writes that moment to stderr
/// (<see cref="Splashstrap.ScenesInLine"/>); the run is ended there. The first run makes the data folder and the
/// compile profile and is not counted; the median of five runs on that folder is. Each run alternates with one of the floor: the bare Raylib-cs
/// program of bench/ChainFall.Floor from its start to its first frame in the same window size, so that the machine's
/// load at the time weighs on both (`startup.floor_ms`, `startup.ratio`).
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 5;

    public string Name => "startup";

    public int Run(string[] args, TextWriter output)
    {
        if (WindowDisplay.Problem() is { } problem)
        {
            Console.Error.WriteLine($"startup: {problem}");
            return 2;
        }
        // --program PATH times another build of the game (a ReadyToRun or trimmed publish) against the same floor.
        int at = Array.IndexOf(args, "--program");
        var program = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1])
            : Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "chainfall.exe" : "chainfall");
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"startup: no program at {program}");
            return 2;
        }
        var floor = FloorProgram.PathOf();
        var content = Path.Combine(BenchOutput.CheckoutRoot, "content");
        var folder = Directory.CreateTempSubdirectory("chainfall-startup-").FullName;
        try
        {
            string[] GameArgs(int frames) => ["--log", "--screenshot", Path.Combine(folder, "last.png"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--ads", "off", "--data-dir", Path.Combine(folder, "data"), "--content", content];
            var times = new List<double>();
            var floors = new List<double>();
            for (int run = 0; run <= Runs; run++)
            {
                double floorMs = TimeToLine(floor, ["window"], FloorProgram.FirstFrameLine);
                if (run == 0)
                {
                    // The first run plays a few frames past the start and ends by itself, so that it writes the compile
                    // profile every later start reads, as a player's run does: the counted runs are ended before that.
                    TimeToLine(program, GameArgs(30), line: null);
                    continue;
                }
                double ms = TimeToLine(program, GameArgs(1800), Splashstrap.ScenesInLine);
                times.Add(ms);
                floors.Add(floorMs);
            }
            times.Sort();
            floors.Sort();
            double median = times[times.Count / 2], floorMedian = floors[floors.Count / 2];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.ms={median:F0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.min_ms={times[0]:F0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.max_ms={times[^1]:F0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.floor_ms={floorMedian:F0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.ratio={median / floorMedian:F2}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// From the start of <paramref name="program"/> to the moment it writes <paramref name="line"/> on stderr; it is ended
    /// there. Without a line, to its own end, which must be a clean one.
    /// </summary>
    private static double TimeToLine(string program, IEnumerable<string> args, string? line)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game's frame limit only ends a run whose splash never reports (about 30 s at 60 frames a second).
        foreach (var a in args) start.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"startup: {program} did not start");
        var output = child.StandardOutput.ReadToEndAsync();
        var seen = new List<string>();
        double? ms = null;
        while (child.StandardError.ReadLine() is { } text)
        {
            if (line is not null && text.Contains(line, StringComparison.Ordinal))
            {
                ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                child.Kill();
                break;
            }
            if (seen.Count < 20) seen.Add(text);
        }
        child.WaitForExit();
        _ = output.Result;
        if (line is null && child.ExitCode == 0) return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (ms is null)
            throw new InvalidOperationException($"startup: {Path.GetFileName(program)} ended with {child.ExitCode} before it wrote \"{line}\": {string.Join(" | ", seen)}");
        return ms.Value;
    }
}
