using System.Globalization;
using System.Numerics;
using System.Text;
using ChainFall.Commands;
using ChainFall.Launch;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;

namespace ChainFall.Bench;

/// <summary>
/// The game as the program plays it, headless, on a content folder written for the bench: a catalogue whose
/// first level is one short row (the game needs somewhere to start) and whose other levels are the bench's.
/// The session is the program's own (data folder, saves, outside services, game scene and its container);
/// no UI scene is built, so nothing takes the panels' choices and a won or lost stage stays on screen.
/// </summary>
public sealed class PlayedGame
{
    public const float FrameTime = 1f / 60f;

    private PlayedGame(OpenSession session, GameScene game)
    {
        Session = session;
        Game = game;
    }

    public OpenSession Session { get; }
    public GameScene Game { get; }
    public GameRuntime Runtime => Session.Runtime;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Adds a template the bench's stage files name (a table of their own size) to the stage's registry.</summary>
    public void AddTemplate(Template template) => Game.Scope.Resolve<PrefabsHolder>().Add(template);

    /// <summary>
    /// Writes the content folder, opens a session on it and runs <paramref name="body"/> with the game loaded on its
    /// first level. <paramref name="levels"/> are the bench's levels (catalogue index 1 onwards), each a list of stage texts.
    /// </summary>
    /// <param name="scheme">A scheme of the shipped content (with its sky picture) for the bench's levels, instead of a plain one.</param>
    /// <param name="beforeBuild">Runs once the session is open, before the game scene is built (a window opens there).</param>
    public static int Run(IReadOnlyList<IReadOnlyList<string>> levels, Func<PlayedGame, int> body, Action<PhysicsWorld>? physics = null,
        string? scheme = null, Action<OpenSession>? beforeBuild = null)
    {
        var root = Directory.CreateTempSubdirectory("chainfall-bench-").FullName;
        try
        {
            var content = WriteContent(Path.Combine(root, "content"), levels, scheme);
            var settings = new LaunchSettings { DataDir = Path.Combine(root, "data"), ContentDir = content, Outside = new() { AdsMode = "off" } };
            var context = new CommandContext(new GlobalOptions(), TextWriter.Null, Console.Error);
            return PlaySession.Run(settings, new PlayChoices(Headless: true, Bot: false, Level: 0), context, session =>
            {
                session.Runtime.Log.SwitchOff();
                physics?.Invoke(PhysicsWorld.Of(session.Runtime));
                if (beforeBuild is null) Screen.Of(session.Runtime).Resize(settings.WindowWidth, settings.WindowHeight);
                else beforeBuild(session);
                var game = session.BuildGame();
                return body(new PlayedGame(session, game));
            });
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static string WriteContent(string content, IReadOnlyList<IReadOnlyList<string>> levels, string? scheme)
    {
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        Directory.CreateDirectory(Path.Combine(content, "stages"));
        Directory.CreateDirectory(Path.Combine(content, "schemes"));
        File.WriteAllText(Path.Combine(content, "schemes", "plain.json"), """{"name":"Plain"}""");
        string schemePath = "schemes/plain.json";
        if (scheme is not null)
        {
            // The shipped schemes and their pictures, as the game's content folder holds them.
            var shipped = Path.Combine(BenchOutput.CheckoutRoot, "content");
            foreach (var folder in new[] { "schemes", "textures" })
            {
                Directory.CreateDirectory(Path.Combine(content, folder));
                foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder)))
                    File.Copy(file, Path.Combine(content, folder, Path.GetFileName(file)), overwrite: true);
            }
            schemePath = scheme;
        }
        var all = new List<IReadOnlyList<string>> { new[] { ShortRow } };
        all.AddRange(levels);
        var names = new List<string>();
        for (int l = 0; l < all.Count; l++)
        {
            var stages = new List<string>();
            for (int s = 0; s < all[l].Count; s++)
            {
                string stage = $"stages/{l}-{s}.json";
                File.WriteAllText(Path.Combine(content, stage), all[l][s]);
                stages.Add($"\"{stage}\"");
            }
            string level = $"levels/{l}.json";
            File.WriteAllText(Path.Combine(content, level),
                $"{{\"stages\":[{string.Join(',', stages)}],\"stageSpacing\":40,\"cameraMoveTime\":0.5,\"scheme\":\"{schemePath}\"}}");
            names.Add($"\"{level}\"");
        }
        File.WriteAllText(Path.Combine(content, "catalogue.json"), $"{{\"levels\":[{string.Join(',', names)}]}}");
        return content;
    }

    private static readonly string ShortRow = Stage(Enumerable.Range(0, 6).Select(i => new Vector2(0f, 3f - i * 0.52f)).ToList(), tries: 2);

    // ---- stage texts ----

    public const float ColumnPitch = 0.56f;
    public const float RowPitch = 0.62f;
    public const float LeadPitch = 0.52f;
    private const float LeadStart = 5.5f;
    private const int LeadLength = 4;

    /// <summary>
    /// <paramref name="count"/> dominoes that one straight shot topples: a short lead row in front of the ball, then
    /// rows laid like bricks (each domino straddles two of the next row), widening by one a row up to
    /// <paramref name="width"/> and then alternating <paramref name="width"/> and one less, so the wave fans out
    /// and runs down the field.
    /// </summary>
    public static List<Vector2> BrickField(int count, int width)
    {
        var cells = new List<Vector2>(count);
        for (int i = 0; i < LeadLength && cells.Count < count; i++) cells.Add(new Vector2(0f, LeadStart - i * LeadPitch));
        float z = LeadStart - (LeadLength - 1) * LeadPitch - RowPitch;
        for (int row = 0, inRow = 2; cells.Count < count; row++, z -= RowPitch)
        {
            for (int i = 0; i < inRow && cells.Count < count; i++) cells.Add(new Vector2((i - (inRow - 1) / 2f) * ColumnPitch, z));
            inRow = inRow < width ? inRow + 1 : inRow == width ? width - 1 : width;
        }
        return cells;
    }

    /// <summary>A stage file of the given domino spots, every domino facing the ball, on the named table template ("" for the game's own).</summary>
    public static string Stage(IReadOnlyList<Vector2> cells, int tries, string table = "")
    {
        var sb = new StringBuilder("{\"cells\":[");
        for (int i = 0; i < cells.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{{\"coords\":{{\"x\":{cells[i].X},\"y\":{cells[i].Y}}},\"color\":{{\"r\":0.3,\"g\":0.6,\"b\":0.9,\"a\":1}},\"angle\":0}}"));
        }
        return sb.Append("],\"tryCount\":").Append(tries).Append(",\"tablePrefab\":\"").Append(table).Append("\"}").ToString();
    }

    /// <summary>
    /// A plain table as large as the field needs, with the game's surfaces and the ground under it: the game's own
    /// table (14 × 22) holds about 1200 dominoes in a field that topples, fewer than the benches ask for.
    /// </summary>
    public static Template Table(string name, IReadOnlyList<Vector2> cells)
    {
        float minX = cells.Min(c => c.X) - 1.5f, maxX = cells.Max(c => c.X) + 1.5f;
        float minZ = cells.Min(c => c.Y) - 1.5f, maxZ = MathF.Max(cells.Max(c => c.Y), 9f) + 1.5f;
        var size = new Vector3(maxX - minX, 0.5f, maxZ - minZ);
        var center = new Vector3((minX + maxX) / 2f, -0.25f, (minZ + maxZ) / 2f);
        return new Template(name, go =>
        {
            go.Tag = TableTemplate.TableTag;
            go.Layer = GameLayers.Table;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = StageLook.Shifted(Primitives.Box(size), center);
            renderer.SharedMaterial = StageLook.Lit("BenchTable", new Color(0.6f, 0.5f, 0.4f), 0.3f);
            var top = go.AddComponent<BoxCollider>();
            top.Size = size;
            top.Center = center;
            top.Material = TableTemplate.TableSurface;
            var ground = new GameObject("Ground", go.Transform);
            ground.Transform.LocalPosition = new Vector3(center.X, -4f, center.Z);
            var groundCollider = ground.AddComponent<BoxCollider>();
            groundCollider.Size = new Vector3(size.X + 10f, 1f, size.Z + 10f);
            groundCollider.Material = TableTemplate.Ground;
        });
    }
}
