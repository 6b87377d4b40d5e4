using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Helpers;
using ChainFall.Game.Installers;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// The "UI" scene, laid out for a 1080 × 1920 portrait screen: the top bar (level, stage dots, crystal
/// balance), the ball counter, the banner strip, the between-stage pause, the start card, the main menu
/// and the developer menu's host, then its container inside the game scene's. Building the container
/// injects every panel and opens those authored active.
/// </summary>
public sealed class UiScene : IDisposable
{
    public const string SceneName = "UI";
    public static readonly Vector2 Reference = new(1080, 1920);
    /// <summary>Over the game, under the ads (30000) and the splash (40000).</summary>
    public const int SortOrder = 100;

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
        var previous = runtime.ActiveScene;
        runtime.ActiveScene = scene;
        try { return Populate(scene, gameScope, developmentBuild); }
        finally { runtime.ActiveScene = previous; }
    }

    /// <summary>Makes "UI" loadable on top of the game scene; <paramref name="loaded"/> hears the built scene.</summary>
    public static void Register(GameRuntime runtime, Func<ContainerScope> gameScope, bool developmentBuild, Action<UiScene>? loaded = null) =>
        runtime.Scenes.Register(SceneName, (scene, _) =>
        {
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
        BuildTopPanel(safe.Transform);
        BuildBottomPanel(safe.Transform);
        BuildBannerPanel(safe.Transform);
        BuildLevelPanel(root.Transform);
        BuildInterstagePanel(root.Transform);
        BuildFlowPanels(root.Transform);
        BuildMainPanel(root.Transform, developmentBuild);
        var devContent = BuildDevPanel(root.Transform);
        var devMenu = DevMenuView.Build(devContent);

        var scope = gameScope.CreateChild(UiInstaller.ScopeName, scene, new UiInstaller(devMenu));
        return new UiScene(scene, scope, canvas, devContent);
    }

    private static void BuildTopPanel(Transform parent)
    {
        var panel = UiKit.PanelRoot("TopPanel", parent);
        panel.SetAnchors(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f));
        panel.SizeDelta = new Vector2(0f, 300f);
        var top = panel.GameObject.AddComponent<TopPanel>();

        // The level row across the top: this level's badge, the stage dots, the next level's badge.
        var row = UiKit.Element("LevelRow", panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(720, 130), new Vector2(0, -95));
        var current = LevelBadge(row.Transform, "CurrentLevel", new Vector2(0f, 0.5f), UiKit.Accent, UiKit.Ink);
        var next = LevelBadge(row.Transform, "NextLevel", new Vector2(1f, 0.5f), Color.FromHex("#FFFFFF").WithAlpha(0.92f), UiKit.Ink);
        BuildProgress(row.Transform);

        // The balance sits under the row at the right, where it never covers the level numbers.
        // A solid badge with a light rim, so a stage crystal on the table beside it never reads as part of it.
        var balance = UiKit.Box(panel.Transform, "Balance", UiKit.Ink.WithAlpha(0.9f), 48f);
        balance.OutlineWidth = 4f;
        balance.OutlineColor = Color.White.WithAlpha(0.7f);
        balance.Rect.Place(new Vector2(1f, 1f), new Vector2(250, 96), new Vector2(-155, -225));
        var icon = UiKit.Picture(balance.Transform, "CrystalIcon", UiPictures.Crystal, 92f);
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(92, 92), new Vector2(52, 2));
        var animator = icon.GameObject.AddComponent<Animator>();
        AddPop(animator, icon.Transform);
        var count = UiKit.Headline(balance.Transform, "CrystalCount", "0", 56f);
        count.Alignment = TextAnchor.MiddleRight;
        count.Rect.Stretch();
        count.Rect.SizeDelta = new Vector2(-40, 0);
        count.Rect.AnchoredPosition = new Vector2(-10, 0);

        top.Compose(current, next, count, animator);
    }

    private static Text LevelBadge(Transform parent, string name, Vector2 anchor, Color fill, Color ink)
    {
        // A dark rim keeps the badge readable over a white sky as well as a dark one.
        var rim = UiKit.Circle(parent, name, UiKit.Ink.WithAlpha(0.55f), 126f);
        // Placed by its pivot, which is its anchor: the badge's outer edge meets the row's end.
        rim.Rect.Place(anchor, new Vector2(126, 126));
        var badge = UiKit.Circle(rim.Transform, "Fill", fill, 112f);
        var number = UiKit.Label(badge.Transform, "Number", "1", 62f, ink);
        number.Rect.Stretch();
        return number;
    }

    private static void BuildProgress(Transform parent)
    {
        var area = UiKit.Element("Progress", parent).Place(new Vector2(0.5f, 0.5f), new Vector2(440, 60));
        var controller = area.GameObject.AddComponent<ProgressController>();
        // Light with a dark rim: it reads over a white cloud, the day's blue, dusk and night alike.
        var track = UiKit.Box(area.Transform, "Track", Color.White.WithAlpha(0.75f), 7f);
        track.OutlineWidth = 3f;
        track.OutlineColor = UiKit.Ink.WithAlpha(0.8f);
        track.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f));
        track.Rect.SizeDelta = new Vector2(0f, 14f);
        var line = UiKit.Box(area.Transform, "Line", UiKit.Accent, 7f);
        line.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f));
        line.Rect.SizeDelta = new Vector2(0f, 14f);

        var dots = UiKit.Element("Dots", area.Transform).Stretch();
        var layout = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 28f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        var template = UiKit.Element("ProgressDot", area.Transform);
        template.SetSize(new Vector2(44, 44));
        UiKit.Circle(template.Transform, "Rim", UiKit.Ink.WithAlpha(0.55f), 44f);
        UiKit.Circle(template.Transform, "Base", Color.FromHex("#FFFFFF"), 32f);
        var selection = UiKit.Circle(template.Transform, "Selection", UiKit.Accent, 36f);
        template.GameObject.AddComponent<ProgressDot>().Compose(selection);

        controller.Compose(line.Rect, template.GameObject, dots);
    }

    private static void BuildBottomPanel(Transform parent)
    {
        var panel = UiKit.PanelRoot("BottomPanel", parent);
        panel.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        panel.SizeDelta = new Vector2(0f, 160f);
        // Just above the banner advertisement, which takes the bottom strip of the screen.
        panel.AnchoredPosition = new Vector2(0f, 172f);
        var bottom = panel.GameObject.AddComponent<BottomPanel>();

        // In the bottom-left corner, out of the way of the tutorial's hand, which pulls straight down from the ball.
        var pill = UiKit.Box(panel.Transform, "Balls", UiKit.Pill, 60f);
        pill.Rect.Place(new Vector2(0f, 0.5f), new Vector2(300, 120), new Vector2(40, 0));
        var ball = UiKit.Picture(pill.Transform, "BallIcon", UiPictures.Ball, 92f);
        ball.Rect.Place(new Vector2(0f, 0.5f), new Vector2(92, 92), new Vector2(66, 0));
        var times = UiKit.Headline(pill.Transform, "Times", "×", 54f);
        times.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 100), new Vector2(10, -2));
        var counter = UiKit.Headline(pill.Transform, "BallCounter", "3", 70f);
        counter.Alignment = TextAnchor.MiddleLeft;
        counter.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(95, 0));
        bottom.Compose(counter);
    }

    private static void BuildBannerPanel(Transform parent)
    {
        var panel = UiKit.PanelRoot("BannerPanel", parent);
        panel.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        panel.SizeDelta = new Vector2(0f, 16f);
        panel.GameObject.AddComponent<BannerPanel>();
        // A soft edge where the banner meets the table, so the advertisement reads as apart from play.
        var edge = UiKit.Box(panel.Transform, "Edge", Color.FromHex("#000000").WithAlpha(0.25f));
        edge.Rect.Stretch();
    }

    private static void BuildLevelPanel(Transform parent)
    {
        var panel = UiKit.PanelRoot("LevelPanel", parent);
        panel.GameObject.AddComponent<LevelPanel>();
        var title = UiKit.Headline(panel.Transform, "Title", "Ready?", 150f);
        title.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 200));
        var hint = UiKit.Headline(panel.Transform, "Hint", "Knock every domino down", 60f);
        hint.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 100), new Vector2(0, -150));
    }

    private static void BuildInterstagePanel(Transform parent)
    {
        var panel = UiKit.PanelRoot("InterstagePanel", parent);
        var interstage = panel.GameObject.AddComponent<InterstagePanel>();
        // The whole screen is the skip button: a tap anywhere moves on.
        var skip = UiKit.Box(panel.Transform, "Skip", Color.FromHex("#0B1030").WithAlpha(0.18f), raycast: true);
        skip.Rect.Stretch();
        var button = skip.GameObject.AddComponent<Button>();
        button.Colors = button.Colors with { Highlighted = Color.White, Pressed = Color.White };
        var title = UiKit.Headline(panel.Transform, "Title", "Stage clear!", 140f, UiKit.Accent);
        title.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 200));
        var stars = UiKit.Headline(panel.Transform, "Subtitle", "Nice chain!", 64f);
        stars.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 100), new Vector2(0, -140));
        var tap = UiKit.Headline(panel.Transform, "TapText", "tap to continue", 56f);
        tap.Rect.Place(new Vector2(0.5f, 0.22f), new Vector2(900, 90));
        interstage.Compose(button, tap);
        panel.GameObject.SetActive(false);
    }

    // The stage-lost, level-won and tutorial panels: closed at start, opened by the flow controller.
    private static void BuildFlowPanels(Transform parent)
    {
        TutorialPanelView.Build(parent);
        LoosePanelView.Build(parent);
        VictoryPanelView.Build(parent);
    }

    private static void BuildMainPanel(Transform parent, bool developmentBuild)
    {
        var panel = UiKit.PanelRoot("MainPanel", parent);
        var main = panel.GameObject.AddComponent<MainPanel>();
        UiKit.Box(panel.Transform, "Dim", UiKit.Dim, raycast: true).Rect.Stretch();
        var card = UiKit.Box(panel.Transform, "Card", UiKit.Paper, 64f);
        // Title, resume, give up, the sound row, and the developer link on a row of its own at the foot.
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(840, 1000));
        var title = UiKit.Label(card.Transform, "Title", "Menu", 104f, UiKit.Ink);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(760, 140), new Vector2(0, -130));
        var resume = UiKit.PrimaryButton(card.Transform, "Resume", "Resume", new Vector2(620, 160));
        resume.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 160), new Vector2(0, 80));
        var giveUp = UiKit.TextButton(card.Transform, "GiveUp", "Give up this stage", new Vector2(620, 120), UiKit.Ink);
        giveUp.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 120), new Vector2(0, -110));
        var dev = UiKit.TextButton(card.Transform, "DevMenu", "Developer menu", new Vector2(620, 110), UiKit.Ink.WithAlpha(0.6f));
        dev.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(620, 110), new Vector2(0, 40));
        dev.GameObject.SetActive(developmentBuild);
        FlowPanelKit.SwitchRow(card.Transform, "Sound", "Sound", new Vector2(0.5f, 0.5f), new Vector2(560, 100), new Vector2(0, -240), UiKit.Ink)
            .GameObject.AddComponent<Game.Audio.SoundToggle>();
        main.Compose(dev, giveUp, resume, developmentBuild);
        panel.GameObject.SetActive(false);
    }

    private static Transform BuildDevPanel(Transform parent)
    {
        var panel = UiKit.PanelRoot("DevPanel", parent);
        panel.GameObject.AddComponent<DevPanel>();
        UiKit.Box(panel.Transform, "Dim", UiKit.Dim, raycast: true).Rect.Stretch();
        var card = UiKit.Box(panel.Transform, "Card", UiKit.Paper, 56f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(940, 1500));
        var title = UiKit.Label(card.Transform, "Title", "Developer menu", 80f, UiKit.Ink);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(860, 120), new Vector2(0, -90));
        var content = UiKit.Element("Content", card.Transform);
        content.Stretch();
        content.SizeDelta = new Vector2(-80, -260);
        content.AnchoredPosition = new Vector2(0, -60);
        panel.GameObject.SetActive(false);
        return content.Transform;
    }

    // The crystal icon pops when a crystal comes in: up to 1.3 times its size and back in a quarter second.
    private static void AddPop(Animator animator, Transform icon)
    {
        animator.AddState("Idle", 1f, loop: true);
        animator.AddState("Collected", 0.25f, loop: false, (_, t) =>
        {
            float s = 1f + 0.3f * MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));
            icon.LocalScale = new Vector3(s, s, 1f);
        }).Next = "Idle";
        animator.AddTransition(null, TopPanel.CollectedTrigger, "Collected");
        animator.DefaultState = "Idle";
    }

    public void Dispose() => Scope.Dispose();
}
