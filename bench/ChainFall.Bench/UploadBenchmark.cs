using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using ChainFall.Game.Integration.Analytics;

namespace ChainFall.Bench;

/// <summary>
/// The analytics uploader against a collector that cannot be reached, with a full queue: what one
/// report costs the main thread (the event file line and the hand-over to the uploader).
/// </summary>
public sealed class UploadBenchmark : IBenchmark
{
    public string Name => "upload";

    public int Run(string[] args, TextWriter output)
    {
        int queued = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
        var folder = Path.Combine(Path.GetTempPath(), "chainfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "analytics"));
        try
        {
            // What earlier runs left for a collector that was down.
            using (var file = new StreamWriter(Path.Combine(folder, "analytics", AnalyticsUploader.QueueFileName)))
                for (int i = 0; i < queued; i++)
                    file.Write($"{{\"service\":\"service1\",\"id\":\"old{i}\",\"event\":{{\"event\":\"Level_Start\",\"params\":[],\"id\":\"old{i}\"}}}}\n");

            using var uploader = new AnalyticsUploader(folder, new Uri($"http://127.0.0.1:{FreePort()}/events"), options: new AnalyticsUploaderOptions { MaxQueuedEvents = queued });
            var analytics = new TypedFileAnalytics(folder, uploader);
            var parameters = new[] { AnalyticsParameter.Int("level", 3), AnalyticsParameter.Int("coins", 240), AnalyticsParameter.Text("version", "1.0.0") };
            Thread.Sleep(500); // the uploader reads its queue and fails its first post

            int reports = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000;
            var times = new double[reports];
            for (int i = 0; i < reports; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                analytics.ReportEvent("Level_Start", parameters);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Thread.Sleep(2);
            }
            Array.Sort(times);
            output.WriteLine($"queued_events={queued}");
            output.WriteLine($"report_ms_median={times[reports / 2]:0.###}");
            output.WriteLine($"report_ms_p99={times[reports * 99 / 100]:0.###}");
            output.WriteLine($"report_ms_max={times[^1]:0.###}");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
