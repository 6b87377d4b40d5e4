using System.Diagnostics;
using System.Globalization;
using ChainFall.Commands;

namespace ChainFall.Bench;

/// <summary>
/// `soak [--window] [FRAMES]`: the program's own command line run in this process — headless,
/// `--headless --bot --frames 200000 --ads instant`, or with --window the same bot in the window for 20,000 frames
/// (under Xvfb on a machine without a screen) — while a sampler thread reads the live managed heap (after a full
/// collection) and the working set twice a second. The first level's end is read from the game's log ("LEVEL START
/// level 2"); the growth from then to the largest sample is printed, and the growth within the run's second half,
/// which may not pass 10 %. Exit 1 when the run fails or its memory keeps growing.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    public const double AllowedGrowth = 0.10;
    private const string SecondLevelStarts = "LEVEL START level 2 ";

    public string Name => "soak";

    public int Run(string[] args, TextWriter output)
    {
        bool window = args.Contains("--window");
        int frames = args.Where(a => a != "--window").Select(a => int.TryParse(a, out int f) ? f : 0).FirstOrDefault(f => f > 0);
        if (frames == 0) frames = window ? 20_000 : 200_000;
        var folder = Directory.CreateTempSubdirectory("chainfall-soak-").FullName;
        try
        {
            string data = Path.Combine(folder, "data");
            string[] command = window
                ? ["--bot", "--screenshot", Path.Combine(folder, "last.png"), "--frames", $"{frames}", "--ads", "instant", "--data-dir", data]
                : ["--headless", "--bot", "--frames", $"{frames}", "--ads", "instant", "--data-dir", data];
            var log = Path.Combine(data, "logs", "chainfall.log");
            var samples = new List<(bool afterFirstLevel, long heap, long workingSet)>();
            using var done = new ManualResetEventSlim();
            var sampler = new Thread(() =>
            {
                bool after = false;
                do
                {
                    after = after || LogSays(log, SecondLevelStarts);
                    lock (samples) samples.Add((after, GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet));
                } while (!done.Wait(500));
            }) { IsBackground = true, Name = "soak sampler" };
            var summary = new StringWriter();
            var errors = new StringWriter();
            long t0 = Stopwatch.GetTimestamp();
            sampler.Start();
            int code = ChainFallCommandLine.Run(command, summary, errors);
            done.Set();
            sampler.Join();
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;

            var after = samples.Where(s => s.afterFirstLevel).ToList();
            output.WriteLine($"soak.command=chainfall {string.Join(" ", command.Take(command.Length - 2).Where(a => !a.StartsWith(folder, StringComparison.Ordinal)))}");
            output.WriteLine($"soak.exit_code={code}");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak.seconds={seconds:F0}"));
            output.WriteLine($"soak.samples={samples.Count} soak.samples_after_first_level={after.Count}");
            output.WriteLine($"soak.summary={summary.ToString().Trim()}");
            if (code != 0 || after.Count < 2)
            {
                Console.Error.WriteLine($"soak: the run ended with {code} after {after.Count} samples past the first level: {errors.ToString().Trim()}");
                return 1;
            }
            double heapLate = Figures(output, "heap", after.Select(s => s.heap).ToList());
            double setLate = Figures(output, "working_set", after.Select(s => s.workingSet).ToList());
            return heapLate <= AllowedGrowth && setLate <= AllowedGrowth ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Prints the growth from the first level's end to the largest sample, and the growth within the run's second
    /// half over its middle sample.
    /// </summary>
    /// <returns>The second half's growth, as a share: what a leak shows however the process warmed up. The first
    /// figure also holds what is made once (the sky picture of each scheme when it is first shown, the runtime's own
    /// compiled code and heap in a headless run's first seconds).</returns>
    private static double Figures(TextWriter output, string key, List<long> bytes)
    {
        double first = bytes[0], max = bytes.Max(), end = bytes[^1];
        double growth = (max - first) / first;
        double middle = bytes[bytes.Count / 2];
        double late = (bytes.Skip(bytes.Count / 2).Max() - middle) / middle;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak.{key}_first_level_mb={first / 1048576:F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak.{key}_max_mb={max / 1048576:F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak.{key}_end_mb={end / 1048576:F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak.{key}_growth_pct={growth * 100:F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak.{key}_second_half_growth_pct={late * 100:F1}"));
        output.WriteLine($"soak.{key}_series_mb={string.Join(',', bytes.Select(b => (b / 1048576.0).ToString("F1", CultureInfo.InvariantCulture)))}");
        return late;
    }

    private static bool LogSays(string log, string text)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }
}
