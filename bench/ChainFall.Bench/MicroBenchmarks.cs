using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;

namespace ChainFall.Bench;

/// <summary>
/// `micro`: BenchmarkDotNet timings of the small pieces every frame or every stage load leans on —
/// transform propagation, Euler angles, the colour matcher and reading a stage file.
/// </summary>
public sealed class MicroBenchmark : IBenchmark
{
    public string Name => "micro";

    public int Run(string[] args, TextWriter output)
    {
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .AddJob(Job.ShortRun)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summary = BenchmarkRunner.Run<HotPaths>(config, args);
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics is not { } stats) continue;
            var name = report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
            output.WriteLine(FormattableString.Invariant($"micro.{name}.ns={stats.Median:F1}"));
        }
        return summary.HasCriticalValidationErrors ? 1 : 0;
    }
}

[MemoryDiagnoser]
public class HotPaths
{
    private Transform _child = null!;
    private Transform _root = null!;
    private Quaternion _tilted;
    private readonly ColorMatcher _matcher = new();
    private string _stage = "";
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new GameRuntime();
        _root = new GameObject("stage", null, runtime.ActiveScene).Transform;
        var domino = new GameObject("domino", _root);
        _child = new GameObject("mesh", domino.Transform).Transform;
        _tilted = MathUtil.FromEuler(12f, 37f, 3f);
        // A shipped stage of a good size; timing an empty stage instead would measure nothing.
        var content = Path.Combine(AppContext.BaseDirectory, "content", "stages", "snake-01.json");
        if (!File.Exists(content)) throw new FileNotFoundException("the stage the reading benchmark times is not shipped", content);
        _stage = File.ReadAllText(content);
    }

    /// <summary>Moving a stage root and reading a grandchild's world position (what the renderer does per domino).</summary>
    [Benchmark]
    public Vector3 MoveRootReadChild()
    {
        _x += 0.001f;
        _root.Position = new Vector3(_x, 0, 0);
        return _child.Position;
    }

    [Benchmark]
    public Vector3 EulerAngles() => MathUtil.ToEuler(_tilted);

    [Benchmark]
    public Color MatchColour() => _matcher.MatchWithPaletter(new Color(0.85f, 0.05f, 0.05f));

    [Benchmark]
    public int ReadStageFile() => StageJson.Parse(_stage).cells.Count;
}
