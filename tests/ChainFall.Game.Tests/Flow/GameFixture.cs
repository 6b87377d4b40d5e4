using System.Text.Json;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Installers;
using ChainFall.Game.Integration;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Grid;
using ChainFall.Game.Tests.Services;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Launch;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Flow;

/// <summary>
/// The game scene as the program builds it, headless on real physics at 1/60 s a frame: the project scope,
/// the integration service writing the real analytics files into a temporary folder, and the game scene's
/// container loading the catalogue. The saves outlive the fixture, so a second fixture on the same saves
/// is a restart.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly ContainerScope Project;
    public readonly GameScene Game;
    public readonly IntegrationService Integration;
    public readonly RemoteSettingsHandler Settings;
    private bool _ownsFolder;
    private bool _closed;

    public GameFixture(GameSettingsInstaller catalogue, InMemoryPreferenceStore? prefs = null, string? dataFolder = null, FakeRemoteConfig? remote = null)
    {
        Prefs = prefs ?? new InMemoryPreferenceStore();
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? TempFolder.Make("chainfall-game-");
        Remote = remote ?? new FakeRemoteConfig();
        // The headless run's physics (one thread, the repeatable solver): a test plays the same in every run.
        HeadlessLaunch.UsePhysics(PhysicsWorld.Of(Host.Runtime));
        Project = ContainerScope.Create(Host.Runtime.Scenes.CreateScene("Project"), new ProjectInstaller(Prefs, Host.Runtime.Log, () => Remote));
        Settings = Project.Resolve<RemoteSettingsHandler>();
        Integration = Project.Resolve<IntegrationService>();
        int ids = 0;
        var clock = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        Integration.Connect(new OutsideServices
        {
            Mediation = Mediation,
            Analytics1 = new TypedFileAnalytics(DataFolder, clock: () => clock, newId: () => $"id{++ids}"),
            Analytics2 = new MapFileAnalytics(DataFolder, clock: () => clock, newId: () => $"id{++ids}"),
            Attribution = new RecordingAttribution(),
            Deployment = IntegrationFixture.Deployment,
            AppVersion = "1.2.3",
        });
        Catalogue = catalogue;
        Game = GameScene.Build(Host.Runtime, Project, catalogue, Templates);
    }

    // The templates fill a shared material cache as tables are built; tests run on several threads at
    // once, so each thread builds with templates of its own.
    [ThreadStatic] private static StageTemplates? _templates;
    public static StageTemplates Templates => _templates ??= new StageTemplates();
    public InMemoryPreferenceStore Prefs { get; }
    public string DataFolder { get; }
    public FakeRemoteConfig Remote { get; }
    public FakeMediation Mediation { get; } = new();
    public GameSettingsInstaller Catalogue { get; }
    public LevelService Level => Game.Levels;
    public GameFlowService Flow => Game.Flow;
    public CrystalService Crystals => Game.Crystals;

    /// <summary>
    /// The same game started again on the same saves and analytics files. The temporary folder goes with the
    /// new fixture, which removes it when disposed; disposing this one as well is harmless.
    /// </summary>
    public GameFixture Restart()
    {
        Close();
        var next = new GameFixture(Catalogue, Prefs, DataFolder, Remote) { _ownsFolder = _ownsFolder };
        _ownsFolder = false;
        return next;
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        Game.Dispose();
        Project.Dispose();
        Host.Runtime.Dispose();
    }

    /// <summary>A catalogue of the given levels, each a list of stage texts, on a scheme without a sky.</summary>
    public static GameSettingsInstaller Levels(params string[][] levels) =>
        new(new CommonSettings(), new GridSettings(0.5f, Templates.Domino, Templates.Crystal),
            levels.Select((stages, i) => new Level($"level {i}", stages.Select((s, j) => new TextAsset($"level {i} stage {j}", s)).ToList(), PlainScheme)).ToList());

    public static readonly Scheme PlainScheme = new("Plain", "", 0.9f, new Color(1f, 0.9f, 0.8f), "", new Color(0.2f, 0.8f, 1f), "", "");

    /// <summary>A short row in front of the ball: one good shot topples it.</summary>
    public static string ShortRow(int tries = 2) => StageText.Row(6, 0.52f, 3f, tries: tries);

    /// <summary>Three dominoes far apart across the back of the table: one shot topples one at most.</summary>
    public static string FarApart(int tries = 1) =>
        "{\"cells\":[{\"coords\":{\"x\":-5,\"y\":-8},\"angle\":0},{\"coords\":{\"x\":0,\"y\":-8},\"angle\":0},{\"coords\":{\"x\":5,\"y\":-8},\"angle\":0}],\"tryCount\":" + tries + "}";

    /// <summary>The events of one analytics file, as (name, parameters) in the order written.</summary>
    public List<(string name, JsonElement parameters)> Events(string file)
    {
        var path = Path.Combine(DataFolder, "analytics", file);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l =>
        {
            var doc = JsonDocument.Parse(l).RootElement;
            return (doc.GetProperty("event").GetString()!, doc.GetProperty("params").Clone());
        }).ToList();
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Close();
        if (_ownsFolder) TempFolder.Remove(DataFolder);
    }
}
