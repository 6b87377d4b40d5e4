using System.Diagnostics;
using System.Globalization;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Startup;

namespace ChainFall.Bench;

/// <summary>
/// `startup`: the program started as a player starts it, in its window (under Xvfb on a machine without a screen),
/// timed from the moment the process is started to the frame in which the splash has the game and UI scenes in, the
/// level loaded and the ball waiting: from there the splash only waits out its minimum time and fades, so the figure
/// is start-up without the splash's minimum display. With --log the splash writes that moment to stderr
/// (<see cref="Splashstrap.ScenesInLine"/>); the run is ended there. The first run makes the data folder and is not
/// counted; the median of five runs on that folder is.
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
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "chainfall.exe" : "chainfall");
        var content = Path.Combine(BenchOutput.CheckoutRoot, "content");
        var folder = Directory.CreateTempSubdirectory("chainfall-startup-").FullName;
        try
        {
            var times = new List<double>();
            for (int run = 0; run <= Runs; run++)
            {
                double ms = TimeToFirstFrame(program, content, folder);
                if (run > 0) times.Add(ms);
            }
            times.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.ms={times[times.Count / 2]:F0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.min_ms={times[0]:F0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.max_ms={times[^1]:F0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static double TimeToFirstFrame(string program, string content, string folder)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The frame limit only ends a run whose splash never reports (about 30 s at 60 frames a second).
        foreach (var a in new[] { "--log", "--screenshot", Path.Combine(folder, "last.png"), "--frames", "1800", "--ads", "off",
                     "--data-dir", Path.Combine(folder, "data"), "--content", content })
            start.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"startup: {program} did not start");
        var output = child.StandardOutput.ReadToEndAsync();
        var seen = new List<string>();
        double? ms = null;
        while (child.StandardError.ReadLine() is { } line)
        {
            if (line.Contains(Splashstrap.ScenesInLine, StringComparison.Ordinal))
            {
                ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                child.Kill();
                break;
            }
            if (seen.Count < 20) seen.Add(line);
        }
        child.WaitForExit();
        _ = output.Result;
        if (ms is null)
            throw new InvalidOperationException($"startup: the program ended with {child.ExitCode} before its scenes were in: {string.Join(" | ", seen)}");
        return ms.Value;
    }
}
