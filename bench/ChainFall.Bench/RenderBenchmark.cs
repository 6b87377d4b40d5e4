using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using ChainFall.Demos;
using ChainFall.Content;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Game.Services;
using ChainFall.Engine.Storage;
using ChainFall.Engine.Physics;
using ChainFall.Scenes;

namespace ChainFall.Bench;

/// <summary>
/// Frame time of the game in its 540 × 960 window (run it under Xvfb on a machine without a screen): a level of one
/// stage of 1000 dominoes on the game's table under the first level's scheme (sky and sun with shadows), with the UI
/// scene's HUD over it, and the draw calls the renderer issued for it; then the rendering showcase as the demo shows it. A frame is the whole loop: simulation, shadow pass, colour pass, UI
/// and the buffer swap.
/// Each game measure follows a run of the floor (bench/ChainFall.Floor: a bare Raylib-cs window drawing the same
/// dominoes as instanced boxes under the same camera with the same table, plain light, no shadows, no UI and no
/// multisampling), three rounds at rest and three while a column topples: `render.frame_ms`, `render.floor_ms` and
/// `render.ratio` are medians over the rounds, with `cpu_ms` the process's CPU time a frame (run the bench with
/// LP_NUM_THREADS=0 for one renderer thread: the floor inherits it).
/// <c>render breakdown</c> also says where the stage's frame goes: each stage of the frame timed with the
/// GPU drained at its end (the software renderer works there), and the frame again without shadows,
/// without the sky and without the HUD.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    // Past the first second: the stage has come to rest and every cache is made before "no allocation" is claimed.
    private const int WarmupFrames = 90;
    private const int Rounds = 3;
    private const int MeasuredFrames = 300;
    private const int StageDominoes = 1000;

    private static string? _screenshots;
    // --msaa: the window with four samples a pixel, as it was before the UI drew its own soft edges, to measure what they cost.
    private static bool _antialias;

    public string Name => "render";

    public int Run(string[] args, TextWriter output)
    {
        if (WindowDisplay.Problem() is { } problem)
        {
            Console.Error.WriteLine($"render: {problem}");
            return 2;
        }
        bool breakdown = args.Contains("breakdown");
        _antialias = args.Contains("--msaa");
        int shotAt = Array.IndexOf(args, "--screenshots");
        _screenshots = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        string schemePath;
        try { schemePath = FirstSchemePath(); }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"render: {e.Message}");
            return 2;
        }
        var floorScene = Path.Combine(Directory.CreateTempSubdirectory("chainfall-render-").FullName, "floor.txt");
        var rest = new List<(Figures game, FloorFigures floor)>();
        var toppling = new List<(Figures game, FloorFigures floor)>();
        for (int round = 0; round < Rounds; round++)
        {
            var floor = round == 0 ? null : RunFloor(floorScene);
            var game = MeasureGame("render", schemePath, knock: false, writeFloorScene: round == 0 ? floorScene : null);
            floor ??= RunFloor(floorScene);
            rest.Add((game, floor));
            toppling.Add((MeasureGame("render.toppling", schemePath, knock: true), RunFloor(floorScene)));
        }
        output.WriteLine(AgainstFloor("render", rest));
        output.WriteLine(AgainstFloor("render.toppling", toppling));
        if (breakdown)
        {
            output.WriteLine(MeasureGame("render", schemePath, knock: false, profile: true).Report("render.profiled"));
            output.WriteLine(MeasureGame("render.no_shadows", schemePath, knock: false, tweak: r => RenderSettings.Of(r).Sun!.Shadows = LightShadows.None).Report("render.no_shadows"));
            output.WriteLine(MeasureGame("render.no_sky", schemePath, knock: false, tweak: r => RenderSettings.Of(r).Skybox = null).Report("render.no_sky"));
            output.WriteLine(MeasureGame("render.no_hud", schemePath, knock: false, hud: false).Report("render.no_hud"));
        }
        output.Write(Measure("render.showcase", r => RenderShowcase.Build(r)).Report("render.showcase"));
        return 0;
    }

    // The file of the scheme the game opens with (its sky picture and its light), once the catalogue reads in full.
    private static string FirstSchemePath()
    {
        var folder = ContentFolder.Locate(null);
        CatalogueReader.Read(folder, new Template<Cell>("Cell", go => go.AddComponent<Cell>()),
            new Template<Crystal>("Crystal", go => go.AddComponent<Crystal>()));
        using var levels = System.Text.Json.JsonDocument.Parse(folder.ReadText(ContentFolder.CatalogueFileName, "the catalogue"));
        string first = levels.RootElement.GetProperty("levels")[0].GetString()!;
        using var level = System.Text.Json.JsonDocument.Parse(folder.ReadText(first, ContentFolder.CatalogueFileName));
        return level.RootElement.GetProperty("scheme").GetString()!;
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

    private sealed record FloorFigures(double FrameMs, double CpuMs);

    /// <summary>Draws the floor scene in the bare program and reads its figures.</summary>
    private static FloorFigures RunFloor(string scene)
    {
        var start = new ProcessStartInfo(FloorProgram.PathOf()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "boxes", scene, (WarmupFrames + MeasuredFrames).ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        if (_screenshots is not null) start.ArgumentList.Add(Path.Combine(_screenshots, "render.floor.png"));
        using var child = Process.Start(start) ?? throw new InvalidOperationException("render: the floor program did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        child.WaitForExit();
        double Figure(string key) => lines.Where(l => l.StartsWith(key + "=", StringComparison.Ordinal))
            .Select(l => double.Parse(l[(key.Length + 1)..], CultureInfo.InvariantCulture))
            .DefaultIfEmpty(double.NaN).First();
        var figures = new FloorFigures(Figure("floor.frame_ms"), Figure("floor.cpu_ms"));
        return double.IsNaN(figures.FrameMs) ? throw new InvalidOperationException($"render: the floor program ended with {child.ExitCode}: {errors.Result}") : figures;
    }

    private static string AgainstFloor(string key, List<(Figures game, FloorFigures floor)> rounds)
    {
        static double Median(IEnumerable<double> values) { var v = values.Order().ToArray(); return v[v.Length / 2]; }
        var text = new StringBuilder(rounds[0].game.Report(key)).AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"{key}.frame_ms_rounds={string.Join(' ', rounds.Select(r => r.game.Median.ToString("0.00", CultureInfo.InvariantCulture)))}");
        text.AppendLine(CultureInfo.InvariantCulture, $"{key}.floor_ms={Median(rounds.Select(r => r.floor.FrameMs)):0.00}");
        text.AppendLine(CultureInfo.InvariantCulture, $"{key}.ratio={Median(rounds.Select(r => r.game.Median / r.floor.FrameMs)):0.00}");
        text.AppendLine(CultureInfo.InvariantCulture, $"{key}.cpu_ms={Median(rounds.Select(r => r.game.CpuMs)):0.00}");
        text.AppendLine(CultureInfo.InvariantCulture, $"{key}.floor_cpu_ms={Median(rounds.Select(r => r.floor.CpuMs)):0.00}");
        text.Append(CultureInfo.InvariantCulture, $"{key}.cpu_ratio={Median(rounds.Select(r => r.game.CpuMs / r.floor.CpuMs)):0.00}");
        return text.ToString();
    }

    /// <summary>The camera, the table's box and every domino's box as world matrices, for the floor program.</summary>
    private static void WriteFloorScene(GameRuntime runtime, string path)
    {
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        var camera = Camera.MainOf(runtime) ?? throw new InvalidOperationException("render: the stage has no main camera");
        var eye = camera.Transform.Position;
        var target = eye + camera.Transform.Forward;
        var lines = new List<string> { string.Join(' ', new[] { eye.X, eye.Y, eye.Z, target.X, target.Y, target.Z, camera.FieldOfView }.Select(F)) };
        var scene = runtime.ActiveScene;
        var table = scene.FindObjectsOfType<MeshRenderer>().First(r => r.GameObject.CompareTag("table")).Bounds;
        lines.Add(string.Join(' ', new[] { table.Center.X, table.Center.Y, table.Center.Z, table.Size.X, table.Size.Y, table.Size.Z }.Select(F)));
        foreach (var cell in scene.FindObjectsOfType<Cell>())
        {
            var look = cell.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject != cell.GameObject && r.Mesh is not null);
            var box = look.Mesh!.Bounds;
            var m = Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) * look.Transform.LocalToWorldMatrix;
            lines.Add(string.Join(' ', new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }.Select(F)));
        }
        File.WriteAllLines(path, lines);
    }

    private sealed record Figures(double Median, double P99, int DrawCalls, int ShadowDrawCalls, int ShadowMapsDrawn, int Instances,
        double AllocPerFrame, IReadOnlyList<(string Stage, double Ms)> Stages, double CpuMs = double.NaN)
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
    private static Figures Measure(string title, Action<GameRuntime> build, bool profile = false, string? writeFloorScene = null)
    {
        using var runtime = new GameRuntime();
        runtime.Log.SwitchOff();
        using var window = OpenWindow(runtime, title);
        build(runtime);
        return MeasureFrames(runtime, window, title, profile, writeFloorScene);
    }

    private static WindowHost OpenWindow(GameRuntime runtime, string title)
    {
        runtime.Time.TargetFrameRate = 0;
        return new WindowHost(runtime, new WindowOptions { Title = title, Width = 540, Height = 960, Resizable = false, FixedFrameTime = 1f / 60f, Antialias = _antialias,
            ContentAspect = UiScene.Reference.X / UiScene.Reference.Y });
    }

    /// <summary>
    /// The game itself in the window: a level of one stage of 1000 dominoes under the first level's scheme, its UI scene
    /// with the HUD as the player sees it before the shot (the tutorial is not due: a level has been passed).
    /// </summary>
    /// <param name="knock">Knocks the first domino over as the measured frames begin: a column topples
    /// through them, and the shadow map is drawn again every frame.</param>
    /// <param name="tweak">Changes the scene's look once it is built (no shadows, no sky).</param>
    private static Figures MeasureGame(string title, string scheme, bool knock, bool profile = false, string? writeFloorScene = null,
        Action<GameRuntime>? tweak = null, bool hud = true)
    {
        WindowHost? window = null;
        Figures? figures = null;
        try
        {
            int code = PlayedGame.Run([[StageJson(StageDominoes)]], scheme: scheme, beforeBuild: session =>
            {
                session.Project.Scope.Resolve<IPreferenceStore>().SetInt(GameFlowService.LevelsPassedKey, 1);
                window = OpenWindow(session.Runtime, title);
            }, body: game =>
            {
                game.Game.Flow.GoToLevel(1);
                using var ui = hud ? UiScene.Build(game.Runtime, game.Game.Scope, developmentBuild: false) : null;
                tweak?.Invoke(game.Runtime);
                SettleStage(game, window!);
                if (knock) game.Runtime.Hook(FramePhase.Update, KnockOnce(game), 0);
                figures = MeasureFrames(game.Runtime, window!, title, profile, writeFloorScene);
                return 0;
            });
            if (code != 0 || figures is null) throw new InvalidOperationException($"render: the game's session ended with {code}");
            return figures;
        }
        finally { window?.Dispose(); }
    }

    // The stage is set up afresh when the camera arrives at it, which wakes its dominoes: the frames wait until
    // every domino has slept for half a second, so that "at rest" means a stage that has settled.
    private static void SettleStage(PlayedGame game, WindowHost window)
    {
        const int MostFrames = 900, AsleepFrames = 30;
        var cells = game.Game.Levels.CurrentGrid!.Cells;
        int lastAwake = 0;
        for (int frame = 1; frame <= MostFrames; frame++)
        {
            window.Frame();
            foreach (var cell in cells)
                if (cell.Rigidbody is { IsSleeping: false }) { lastAwake = frame; break; }
            if (frame >= WarmupFrames && frame - lastAwake >= AsleepFrames) return;
        }
        throw new InvalidOperationException($"render: the stage's dominoes were still awake after {MostFrames} frames");
    }

    // As the measured frames begin, the first domino is knocked towards the second: a column topples through them.
    private static Action KnockOnce(PlayedGame game)
    {
        int frame = 0;
        return () =>
        {
            if (++frame != WarmupFrames) return;
            var grid = game.Game.Levels.CurrentGrid!;
            grid.BallFired();
            var first = grid.Cells[0];
            var towards = Vector3.Normalize(grid.Cells[1].Transform.Position - first.Transform.Position);
            first.Rigidbody!.AddForceAtPosition(towards * 2f * first.Rigidbody.Mass, first.Transform.Position + first.Transform.Up * 0.45f, ForceMode.Impulse);
        };
    }

    private static Figures MeasureFrames(GameRuntime runtime, WindowHost window, string title, bool profile, string? writeFloorScene)
    {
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
        if (writeFloorScene is not null) WriteFloorScene(runtime, writeFloorScene);
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;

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
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu0).TotalMilliseconds / MeasuredFrames;
        if (_screenshots is not null && !profile)
        {
            window.RequestScreenshot(Path.Combine(_screenshots, title + ".png"));
            window.Frame();
        }
        Array.Sort(times);
        return new Figures(times[MeasuredFrames / 2], times[MeasuredFrames * 99 / 100], drawCalls, shadowDrawCalls, mapsDrawn,
            window.Stats.Instances, allocated / (double)MeasuredFrames, stages?.Medians() ?? [], cpuMs);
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
