/*
 * Writes generated stage files to a temporary folder, has child processes check them in parallel
 * batches, and compares each verdict with the one its case expects. Run owns the folder and the
 * batching, Check runs one process and classifies how it ended, and Tally gathers results from the
 * parallel workers under a lock. A case and its file share an index in two parallel lists, which
 * is how a path leads back to its case. The exit code is 0 only if nothing crashed, hung or got a
 * wrong verdict.
 */
using System.Diagnostics;
using System.Globalization;
using ChainFall.Testing;

namespace ChainFall.Bench;

/// <summary>
/// Runs the real <c>chainfall stage check</c> over generated stage files (bench stagefuzz [COUNT] [SEED]
/// [CHAINFALL_DLL], the last to check another build),
/// in batches of separate processes, and tallies crashes, hangs, wrong verdicts and the longest message.
/// A batch that crashes or hangs is run again file by file to name the culprit.
/// </summary>
public sealed class StageFuzzBenchmark : IBenchmark
{
    private const int BatchSize = 100;
    private static readonly TimeSpan BatchLimit = TimeSpan.FromSeconds(180);
    private static readonly TimeSpan FileLimit = TimeSpan.FromSeconds(60);

    public string Name => "stagefuzz";

    public int Run(string[] args, TextWriter output)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 10_000;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1414;
        // Without a third argument the chainfall.dll beside the benchmark is checked.
        var exe = args.Length > 2 ? Path.GetFullPath(args[2]) : Path.Combine(AppContext.BaseDirectory, "chainfall.dll");
        var dir = Directory.CreateTempSubdirectory("chainfall-stagefuzz-").FullName;
        try
        {
            // Made into a list because the workers look cases up by index, and paths must match it
            // position by position.
            var cases = StageFuzz.Cases(seed, count).ToList();
            var paths = cases.Select(c => Path.Combine(dir, c.Name)).ToList();
            for (int i = 0; i < cases.Count; i++) File.WriteAllBytes(paths[i], cases[i].Bytes);

            var tally = new Tally();
            var clock = Stopwatch.StartNew();
            // Rounds up so a partial batch is kept: 250 files give 349 / 100 = 3 batches, the last
            // with 50 files.
            var batches = Enumerable.Range(0, (cases.Count + BatchSize - 1) / BatchSize).ToList();
            // Each worker waits on a process of its own, so a third of the processors is used, but
            // at least one: 8 give 2, and 2 give 1.
            Parallel.ForEach(batches, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 3) }, b =>
            {
                var files = paths.Skip(b * BatchSize).Take(BatchSize).ToList();
                var run = Check(exe, files, BatchLimit);
                if (run.Hung || run.Crashed)
                    foreach (var file in files) tally.Add(cases[paths.IndexOf(file)], Check(exe, [file], FileLimit), file);
                else
                    foreach (var file in files) tally.Add(cases[paths.IndexOf(file)], run, file);
            });
            clock.Stop();

            output.WriteLine($"files={cases.Count}");
            foreach (var (kind, number) in cases.GroupBy(c => c.Kind).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => (g.Key, g.Count())))
                output.WriteLine($"kind_{kind.Replace(' ', '_')}={number}");
            output.WriteLine($"crashes={tally.Crashes}");
            output.WriteLine($"hangs={tally.Hangs}");
            output.WriteLine($"wrong_verdicts={tally.Wrong}");
            foreach (var (what, number) in tally.WrongByCase) output.WriteLine($"wrong_{what}={number}");
            output.WriteLine($"longest_message_chars={tally.Longest}");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seconds={clock.Elapsed.TotalSeconds:F1}"));
            foreach (var line in tally.Failures.Take(20)) output.WriteLine($"failure={line}");
            return tally.Crashes + tally.Hangs + tally.Wrong == 0 ? 0 : 1;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// A hung run carries empty texts and code -1, and is not also marked as crashed.
    /// </summary>
    private sealed record CheckRun(bool Crashed, bool Hung, string Output, string Error, int Code);

    private static CheckRun Check(string exe, IReadOnlyList<string> files, TimeSpan limit)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(exe);
        start.ArgumentList.Add("stage");
        start.ArgumentList.Add("check");
        foreach (var f in files) start.ArgumentList.Add(f);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs. If they were read only after the wait, a
        // child with much to say could block on a full pipe and pass for a hang.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, so this does.
            process.WaitForExit();
            return new CheckRun(false, true, "", "", -1);
        }
        var error = stderr.Result;
        // Exit codes 0 and 2 count as normal endings. An exception report or stack trace on stderr
        // marks a crash even with one of those codes.
        bool crashed = process.ExitCode is not (0 or 2) || error.Contains("Unhandled exception", StringComparison.Ordinal) || error.Contains("\n   at ", StringComparison.Ordinal);
        return new CheckRun(crashed, false, stdout.Result, error, process.ExitCode);
    }

    private sealed class Tally
    {
        private readonly object _gate = new();
        public int Crashes, Hangs, Wrong, Longest;
        public readonly List<string> Failures = new();
        public readonly SortedDictionary<string, int> WrongByCase = new(StringComparer.Ordinal);

        /// <summary>
        /// Hangs and crashes return early, so a file lands in at most one of the three counts and
        /// only completed runs are judged or measured.
        /// </summary>
        public void Add(StageFuzzCase c, CheckRun run, string file)
        {
            lock (_gate)
            {
                if (run.Hung) { Hangs++; Failures.Add($"{c.Name} hangs"); return; }
                if (run.Crashed) { Crashes++; Failures.Add($"{c.Name} crashes (exit {run.Code})"); return; }
                var got = StageFuzz.Verdicts([file], run.Output, run.Error)[file];
                if (c.Expected != StageVerdict.Any && got != c.Expected) 
                {
                    Wrong++;
                    Failures.Add($"{c.Name}: expected {c.Expected}, got {got}");
                    // Drops the first six and last five characters of the name and joins the first
                    // two dash-separated parts: a remaining "a-b-c" is counted under "a_b", and a
                    // lone "a" under "a_".
                    var what = $"{c.Name[6..^5].Split('-')[0]}_{c.Name[6..^5].Split('-').ElementAtOrDefault(1)}";
                    WrongByCase[what] = WrongByCase.GetValueOrDefault(what) + 1;
                }
                // In a batch run the error text covers many files, so only lines naming this one
                // count. The path's length is taken off to keep the temporary folder out of the
                // figure: a 140-character line with a 60-character path counts as 80.
                foreach (var line in run.Error.Split('\n'))
                    if (line.Contains(file, StringComparison.Ordinal)) Longest = Math.Max(Longest, line.Length - file.Length);
            }
        }
    }
}
