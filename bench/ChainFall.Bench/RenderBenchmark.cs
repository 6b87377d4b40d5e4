using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using ChainFall.Authoring;
using ChainFall.Commands;
using ChainFall.Demos;
using ChainFall.Editor;
using ChainFall.Launch;
using ChainFall.Content;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;

namespace ChainFall.Bench;

/// <summary>
/// Frame time of a stage of 1000 dominoes on the game's table, under the first level's scheme (sky and
/// sun with shadows) with the showcase HUD over it, in a 540 × 960 window (run it under Xvfb on a machine
/// without a screen), and the draw calls the renderer issued for it; then the same for the rendering
/// showcase as the demo shows it. A frame is the whole loop: simulation, shadow pass, colour pass, UI
/// and the buffer swap.
/// <c>render breakdown</c> also says where the stage's frame goes: each stage of the frame timed with the
/// GPU drained at its end (the software renderer works there), and the frame again without shadows,
/// without the sky and without the HUD.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 300;
    private const int StageDominoes = 1000;

    private static string? _screenshots;

    public string Name => "render";

    public int Run(string[] args, TextWriter output)
    {
        if (WindowDisplay.Problem() is { } problem)
        {
            Console.Error.WriteLine($"render: {problem}");
            return 2;
        }
        bool breakdown = args.Contains("breakdown");
        int shotAt = Array.IndexOf(args, "--screenshots");
        _screenshots = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        Scheme scheme;
        try { scheme = FirstScheme(); }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"render: {e.Message}");
            return 2;
        }
        output.WriteLine(Measure("render", r => BuildStage(r, scheme, hud: true)).Report("render"));
        output.WriteLine(Measure("render.toppling", r => BuildStage(r, scheme, hud: true, knock: true)).Report("render.toppling"));
        if (breakdown)
        {
            output.WriteLine(Measure("render", r => BuildStage(r, scheme, hud: true), profile: true).Report("render.profiled"));
            output.WriteLine(Measure("render.no_shadows", r => BuildStage(r, scheme, hud: true, shadows: false)).Report("render.no_shadows"));
            output.WriteLine(Measure("render.no_sky", r => BuildStage(r, scheme, hud: true, sky: false)).Report("render.no_sky"));
            output.WriteLine(Measure("render.no_hud", r => BuildStage(r, scheme, hud: false)).Report("render.no_hud"));
        }
        output.Write(Measure("render.showcase", r => RenderShowcase.Build(r)).Report("render.showcase"));
        return 0;
    }

    // The scheme the game opens with: its sky picture and its light.
    private static Scheme FirstScheme()
    {
        var folder = ContentFolder.Locate(null);
        var catalogue = CatalogueReader.Read(folder, new Template<Cell>("Cell", go => go.AddComponent<Cell>()),
            new Template<Crystal>("Crystal", go => go.AddComponent<Crystal>()));
        return catalogue.Levels[0].Scheme;
    }

    /// <param name="knock">Knocks the first domino over as the measured frames begin: a column topples
    /// through them, and the shadow map is drawn again every frame.</param>
    private static void BuildStage(GameRuntime runtime, Scheme scheme, bool hud, bool shadows = true, bool sky = true, bool knock = false)
    {
        DemoStageScene.Build(runtime, StageJson(StageDominoes), "bench stage", scheme, TextWriter.Null,
            pushAt: knock ? WarmupFrames / 60f : -1f);
        var settings = RenderSettings.Of(runtime);
        if (!shadows) settings.Sun!.Shadows = LightShadows.None;
        if (!sky) settings.Skybox = null;
        if (hud) RenderShowcase.BuildHud();
    }

    /// <summary>A stage file of <paramref name="count"/> dominoes in rows across the whole table, coloured by row.</summary>
    internal static string StageJson(int count)
    {
        const int columns = 20;
        const float pitchX = 0.65f, pitchZ = 0.4f;
        string[] palette = ["0.95,0.33,0.36", "1.0,0.71,0.0", "0.23,0.71,0.92", "0.36,0.82,0.45", "0.62,0.45,0.95"];
        int rows = (count + columns - 1) / columns;
        var json = new StringBuilder("{\"cells\":[");
        for (int i = 0; i < count; i++)
        {
            int c = i % columns, r = i / columns;
            float x = (c - (columns - 1) / 2f) * pitchX, z = (r - (rows - 1) / 2f) * pitchZ;
            var rgb = palette[r / 3 % palette.Length].Split(',');
            if (i > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture,
                $"{{\"coords\":{{\"x\":{x},\"y\":{z}}},\"color\":{{\"r\":{rgb[0]},\"g\":{rgb[1]},\"b\":{rgb[2]},\"a\":1.0}},\"emission\":{{\"r\":0,\"g\":0,\"b\":0,\"a\":0}},\"angle\":180.0,\"colorAfterFall\":false}}");
        }
        json.Append("],\"obstacles\":[],\"crystals\":[],\"tryCount\":3,\"tablePrefab\":\"\"}");
        return json.ToString();
    }

    private sealed record Figures(double Median, double P99, int DrawCalls, int ShadowDrawCalls, int ShadowMapsDrawn, int Instances,
        double AllocPerFrame, IReadOnlyList<(string Stage, double Ms)> Stages)
    {
        public string Report(string key)
        {
            var text = new StringBuilder();
            text.AppendLine(CultureInfo.InvariantCulture, $"{key}.frame_ms={Median:0.00}");
            text.AppendLine(CultureInfo.InvariantCulture, $"{key}.frame_ms_p99={P99:0.00}");
            text.AppendLine(CultureInfo.InvariantCulture, $"{key}.draw_calls={DrawCalls}");
            text.AppendLine(CultureInfo.InvariantCulture, $"{key}.shadow_draw_calls={ShadowDrawCalls}");
            text.AppendLine(CultureInfo.InvariantCulture, $"{key}.shadow_maps_drawn={ShadowMapsDrawn}");
            text.AppendLine(CultureInfo.InvariantCulture, $"{key}.instances={Instances}");
            text.Append(CultureInfo.InvariantCulture, $"{key}.alloc_bytes_per_frame={AllocPerFrame:0.###}");
            foreach (var (stage, ms) in Stages) text.Append(CultureInfo.InvariantCulture, $"\n{key}.{stage}_ms={ms:0.00}");
            return text.ToString();
        }
    }

    /// <param name="title">The window's title, and the name of its picture with --screenshots DIR.</param>
    private static Figures Measure(string title, Action<GameRuntime> build, bool profile = false)
    {
        using var runtime = new GameRuntime();
        runtime.Log.SwitchOff();
        runtime.Time.TargetFrameRate = 0;
        using var window = new WindowHost(runtime, new WindowOptions { Title = title, Width = 540, Height = 960, Resizable = false, FixedFrameTime = 1f / 60f });
        build(runtime);
        using var stages = profile ? new StageClock(runtime, window.Stats) : null;
        int mapsDrawn = 0, drawCalls = 0, shadowDrawCalls = 0;
        // The draw calls of the fullest frame, one whose shadow map was drawn (the first, at least).
        void Count()
        {
            var stats = window.Stats;
            if (stats.DrawCalls > drawCalls) (drawCalls, shadowDrawCalls) = (stats.DrawCalls, stats.ShadowDrawCalls);
        }
        for (int i = 0; i < WarmupFrames; i++) { window.Frame(); Count(); }
        stages?.Clear();

        var times = new double[MeasuredFrames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            window.Frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
            if (window.Stats.ShadowDrawCalls > 0) mapsDrawn++;
            Count();
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (_screenshots is not null && !profile)
        {
            window.RequestScreenshot(Path.Combine(_screenshots, title + ".png"));
            window.Frame();
        }
        Array.Sort(times);
        return new Figures(times[MeasuredFrames / 2], times[MeasuredFrames * 99 / 100], drawCalls, shadowDrawCalls, mapsDrawn,
            window.Stats.Instances, allocated / (double)MeasuredFrames, stages?.Medians() ?? []);
    }

    /// <summary>
    /// Times each stage of a frame to the moment the GPU has finished it: the simulation up to drawing,
    /// then the renderer's own marks (shadow pass, sky, opaque batches, transparent things), the UI and the
    /// swap. Draining the GPU costs a little itself, so these frames run slower than unprofiled ones.
    /// </summary>
    private sealed class StageClock : IRenderProbe, IDisposable
    {
        private readonly RenderStats _stats;
        private readonly List<IDisposable> _hooks = new();
        private readonly Dictionary<string, List<double>> _samples = new(StringComparer.Ordinal);
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private double _last;

        public StageClock(GameRuntime runtime, RenderStats stats)
        {
            _stats = stats;
            stats.Probe = this;
            _hooks.Add(runtime.Hook(FramePhase.Input, () => { Finish(); _last = _watch.Elapsed.TotalMilliseconds; }, int.MinValue));
            _hooks.Add(runtime.Hook(FramePhase.Render, () => Mark("simulation"), WindowHost.BeginDrawingOrder - 1));
            _hooks.Add(runtime.Hook(FramePhase.Render, () => Mark("ui"), WindowHost.EndDrawingOrder - 1));
            _hooks.Add(runtime.Hook(FramePhase.EndOfFrame, () => Mark("swap"), int.MinValue));
        }

        public void Mark(string stage)
        {
            Finish();
            double now = _watch.Elapsed.TotalMilliseconds;
            if (!_samples.TryGetValue(stage, out var list)) _samples[stage] = list = new List<double>();
            list.Add(now - _last);
            _last = now;
        }

        public void Clear() => _samples.Clear();

        public IReadOnlyList<(string, double)> Medians() => _samples
            .Select(p => (p.Key, p.Value.Order().ElementAt(p.Value.Count / 2)))
            .ToList();

        public void Dispose()
        {
            _stats.Probe = null;
            foreach (var h in _hooks) h.Dispose();
        }

        [DllImport("libGL.so.1", EntryPoint = "glFinish")]
        private static extern void GlFinish();

        private static void Finish()
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlFinish();
        }
    }
}
