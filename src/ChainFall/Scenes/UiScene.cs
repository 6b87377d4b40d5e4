using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Container;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Helpers;
using ChainFall.Game.Installers;
using ChainFall.Game.UI.Controls;

namespace ChainFall.Scenes;

/// <summary>
/// The "UI" scene, laid out for a 1080 × 1920 portrait screen: the top bar (level, stage dots, crystal
/// balance), the ball counter, the banner strip, the between-stage pause, the start card, the main menu
/// and the developer menu's host, each panel built by its own view, then its container inside the game
/// scene's. Building the container injects every panel and opens those authored active.
/// </summary>
public sealed class UiScene : IDisposable
{
    public const string SceneName = "UI";
    /// <summary>
    /// Sizes and offsets in the builders are in units of this layout, not in pixels. The splash
    /// uses the same reference.
    /// </summary>
    public static readonly Vector2 Reference = new(1080, 1920);
    /// <summary>Over the game, under the ads (30000) and the splash (40000).</summary>
    public const int SortOrder = 100;

    /// <summary>
    /// Resolves at once, so the scope must already be built over the finished scene; Populate is
    /// the only caller.
    /// </summary>
    private UiScene(Scene scene, ContainerScope scope, Canvas canvas, Transform devMenuContent)
    {
        Scene = scene;
        Scope = scope;
        Canvas = canvas;
        DevMenuContent = devMenuContent;
        Panels = scope.Resolve<PanelsController>();
        Flow = scope.Resolve<GameFlowController>();
        Progress = scope.Resolve<ProgressController>();
    }

    public Scene Scene { get; }
    /// <summary>
    /// Child of the game scene's scope, ended by Dispose.
    /// </summary>
    public ContainerScope Scope { get; }
    public Canvas Canvas { get; }
    public PanelsController Panels { get; }
    public GameFlowController Flow { get; }
    public ProgressController Progress { get; }
    /// <summary>Where the developer menu's controls go inside its panel.</summary>
    public Transform DevMenuContent { get; }

    /// <summary>Builds the UI in a new scene of its own, at once.</summary>
    public static UiScene Build(GameRuntime runtime, ContainerScope gameScope, bool developmentBuild)
    {
        var scene = runtime.Scenes.CreateScene(SceneName);
        // The new scene is active only while it is being filled. The finally block puts the
        // previous one back even if Populate throws, so a failed build does not leave later
        // objects going to the wrong scene.
        var previous = runtime.ActiveScene;
        runtime.ActiveScene = scene;
        try { return Populate(scene, gameScope, developmentBuild); }
        finally { runtime.ActiveScene = previous; }
    }

    /// <summary>Makes "UI" loadable on top of the game scene; <paramref name="loaded"/> hears the built scene.</summary>
    public static void Register(GameRuntime runtime, Func<ContainerScope> gameScope, bool developmentBuild, Action<UiScene>? loaded = null) =>
        runtime.Scenes.Register(SceneName, (scene, _) =>
        {
            // The scope is asked for when the scene loads, not when it is registered, so Register
            // may run before the game's container exists. If Populate throws, the loaded callback
            // is not reached.
            var ui = Populate(scene, gameScope(), developmentBuild);
            loaded?.Invoke(ui);
            return null;
        });

    private static UiScene Populate(Scene scene, ContainerScope gameScope, bool developmentBuild)
    {
        SceneWake.Hold(scene);
        var root = new GameObject("MainCanvas", null, scene);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0f;
        root.AddComponent<GameFlowController>().Compose(scaler);
        root.AddComponent<MenuKey>();

        var safe = UiKit.Element("SafeArea", root.Transform).Stretch();
        safe.GameObject.AddComponent<SafeArea>();
        TopPanelView.Build(safe.Transform);
        BottomPanelView.Build(safe.Transform);
        BannerPanelView.Build(safe.Transform);
        LevelPanelView.Build(root.Transform);
        InterstagePanelView.Build(root.Transform);
        BuildFlowPanels(root.Transform);
        MainPanelView.Build(root.Transform, developmentBuild);
        var devContent = DevPanelView.Build(root.Transform);
        var devMenu = DevMenuView.Build(devContent);

        var scope = gameScope.CreateChild(UiInstaller.ScopeName, scene, new UiInstaller(devMenu));
        return new UiScene(scene, scope, canvas, devContent);
    }

    // The stage-lost, level-won and tutorial panels: closed at start, opened by the flow controller.
    private static void BuildFlowPanels(Transform parent)
    {
        TutorialPanelView.Build(parent);
        LoosePanelView.Build(parent);
        VictoryPanelView.Build(parent);
    }

    /// <summary>
    /// Ends the child scope only; the method makes no call to unload the scene or to dispose of the
    /// parent game scope.
    /// </summary>
    public void Dispose() => Scope.Dispose();
}
