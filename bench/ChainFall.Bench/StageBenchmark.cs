/*
 * Times a domino stage stepped headlessly at a fixed 1/60 s and prints the figures as key=value
 * lines. Run picks the row count and calls Measure, which wires a grid to the inert nested
 * services, loads the JSON that Rows generates and lets the stage settle. Frames then times the
 * standing stage, each row's first domino is pushed, and Frames times the fall. The order matters:
 * the grid is initialised, filled, reset and started before any frame is timed, and the standing
 * figures must be taken before the push.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using ChainFall.Engine.Core;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Storage;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Integration;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;

namespace ChainFall.Bench;

/// <summary>
/// A stage of many rows of dominoes: the frame time and managed bytes per frame while it stands still
/// (every domino runs its fall test) and while every row topples and the grid counts the falls.
/// </summary>
public sealed class StageBenchmark : IBenchmark
{
    public string Name => "stage";

    public int Run(string[] args, TextWriter output)
    {
        // A missing, unreadable, zero or negative count falls back to 10 rows, which makes 300
        // dominoes.
        int rows = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 10;
        const int perRow = 30;
        Measure(2, perRow, TextWriter.Null);  // warms the JIT
        Measure(rows, perRow, output);
        return 0;
    }

    private static void Measure(int rows, int perRow, TextWriter output)
    {
        var host = new HeadlessHost(1f / 60f);
        PhysicsWorld.Of(host.Runtime);
        var templates = new StageTemplates();
        var holder = new GameObject("PrefabsHolder").AddComponent<PrefabsHolder>();
        templates.Register(holder);
        var settings = new GridSettings(0.5f, templates.Domino, templates.Crystal);
        var store = new NullStore();
        var remote = new RemoteSettingsHandler(store, new NoRemote(), new DebugLog());
        var flow = new CountingFlow();
        var grid = new GameObject("Stage").AddComponent<GameGrid>();
        grid.Init(holder, settings, flow, null, new CrystalService(remote, store), null, remote, new ColorMatcher(), null);
        grid.Deserialize(Rows(rows, perRow), "", "");
        grid.Reset();
        grid.StartPlaying();
        host.StepSeconds(4f);   // the stage settles and its bodies go to sleep

        // At 1/60 s a step, 300 frames are 5 simulated seconds and the 480 below are 8.
        var (quietMs, quietBytes) = Frames(host, 300, out _);
        grid.BallFired();
        for (int row = 0; row < rows; row++)
        {
            // Relies on the grid keeping its cells in the order Rows writes them: with 30 a row,
            // cell 60 is the first domino of the third row. That one has the row's highest z, so a
            // push towards -z, applied above its centre, tips it onto its neighbour.
            var first = grid.Cells[row * perRow];
            first.Rigidbody!.AddForceAtPosition(new Vector3(0, 0, -4f), first.Transform.Position + new Vector3(0, 0.45f, 0), ForceMode.Impulse);
        }
        var (fallMs, fallBytes) = Frames(host, 480, out double p99);

        int n = rows * perRow;
        output.WriteLine($"dominoes={n}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"standing_frame_ms_median={quietMs:F3}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"standing_bytes_per_frame={quietBytes:F0}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"toppling_frame_ms_median={fallMs:F3}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"toppling_frame_ms_p99={p99:F3}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"toppling_bytes_per_frame={fallBytes:F0}"));
        output.WriteLine($"fallen={grid.FallenCount} outcome_reports={flow.Reports}");
    }

    /// <summary>
    /// Sorts the frame times and reads them by position: 480 frames give the median at index 240
    /// and p99 at index 475. The count must be above zero, or indexing the empty array throws.
    /// </summary>
    private static (double medianMs, double bytesPerFrame) Frames(HeadlessHost host, int frames, out double p99)
    {
        var times = new double[frames];
        // Read after the times array is allocated, so that array stays out of the figure. Only
        // allocations of the calling thread are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        p99 = times[(int)(frames * 0.99)];
        return (times[frames / 2], bytes / (double)frames);
    }

    private static string Rows(int rows, int perRow)
    {
        var sb = new StringBuilder("{\"cells\":[");
        for (int row = 0; row < rows; row++)
            for (int i = 0; i < perRow; i++)
            {
                // The sum is zero only for the very first cell, so every later one is preceded by
                // a comma.
                if (row + i > 0) sb.Append(',');
                // Rows are centred in equal strips across 12 units: 10 rows put x at -5.4 up to
                // 5.4. Within a row z falls from 9 in steps of 0.52, and it is written as the
                // JSON's "y".
                float x = -6f + 12f * (row + 0.5f) / rows, z = 9f - i * 0.52f;
                // The invariant culture keeps the decimal point; a decimal comma would break the
                // JSON.
                sb.Append(string.Create(CultureInfo.InvariantCulture, $"{{\"coords\":{{\"x\":{x},\"y\":{z}}},\"color\":{{\"r\":0.3,\"g\":0.6,\"b\":0.9,\"a\":1}},\"angle\":0}}"));
            }
        return sb.Append("],\"tryCount\":3}").ToString();
    }

    /// <summary>
    /// Counts a win, a next try and a loss alike and does nothing else, so the printed total shows
    /// how often the grid reported an outcome.
    /// </summary>
    private sealed class CountingFlow : GameFlowService
    {
        public int Reports;
        public override void StageWin() => Reports++;
        public override void NextTry() => Reports++;
        public override void StageLoose() => Reports++;
    }

    private sealed class NoRemote : IRemoteConfigService
    {
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => defaultValue;
        public bool GetBool(string key, bool defaultValue) => defaultValue;
        public event Action? Updated { add { } remove { } }
    }

    /// <summary>
    /// Writes are dropped and reads return the caller's default, so nothing saved on the machine
    /// can change the measurement.
    /// </summary>
    private sealed class NullStore : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public float GetFloat(string key, float defaultValue = 0f) => defaultValue;
        public string GetString(string key, string defaultValue = "") => defaultValue;
        public void SetInt(string key, int value) { }
        public void SetFloat(string key, float value) { }
        public void SetString(string key, string value) { }
        public bool HasKey(string key) => false;
        public void DeleteKey(string key) { }
        public void DeleteAll() { }
        public void Save() { }
    }
}
