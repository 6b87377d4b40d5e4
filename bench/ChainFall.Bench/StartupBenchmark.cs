using System.Diagnostics;
using System.Globalization;
using ChainFall.Engine.Hosting;

namespace ChainFall.Bench;

/// <summary>
/// `startup`: the program started as a player starts it, in its window (under Xvfb on a machine without a screen),
/// timed from the moment the process is started to the end of its first frame, in which the level is loaded and the
/// ball waits for a drag. The program marks that frame by saving it (`--screenshot FILE --frames 1` prints "screenshot
/// saved to" once the frame is drawn), so the figure also holds the one picture's saving. The first run makes the data
/// folder and is not counted; the median of five runs on that folder is.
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
        foreach (var a in new[] { "--screenshot", Path.Combine(folder, "first.png"), "--frames", "1", "--ads", "off", "--data-dir", Path.Combine(folder, "data"), "--content", content })
            start.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"startup: {program} did not start");
        var errors = child.StandardError.ReadToEndAsync();
        double? ms = null;
        while (child.StandardOutput.ReadLine() is { } line)
            if (ms is null && line.StartsWith("screenshot saved to", StringComparison.Ordinal)) ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        child.WaitForExit();
        if (child.ExitCode != 0 || ms is null)
            throw new InvalidOperationException($"startup: the program ended with {child.ExitCode} before its first frame: {errors.Result.Trim()}");
        return ms.Value;
    }
}
