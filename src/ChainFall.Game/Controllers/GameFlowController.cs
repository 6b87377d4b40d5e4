using ChainFall.Engine.Core;
using ChainFall.Engine.UI;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.UI.Panels;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Controllers;

/// <summary>
/// Turns the game flow's events into panel changes, and offers the two ways back to play that the
/// stage-lost and level-won panels take. On its first frame it fits the canvas to a tablet and opens
/// the tutorial for a player who has not finished a level yet.
/// </summary>
public sealed class GameFlowController : Component
{
    private GameFlowService? _flowService;
    private PanelsController? _panelsController;
    private RemoteSettingsHandler? _settings;
    private CanvasScaler? mainCanvas;
    private CameraService? _cameraService;
    private float levelChangeDelay;
    private readonly EventHandler<LevelEventArgs> _levelChanged;
    private readonly EventHandler<LevelEventArgs> _stageChanging;
    private readonly EventHandler<LevelEventArgs> _loose;

    public GameFlowController()
    {
        _levelChanged = LevelChanged;
        _stageChanging = StageChanging;
        _loose = Loose;
    }

    /// <summary>Seconds between the last stage's win and the level-won panel starting to fade in.</summary>
    public float LevelChangeDelay => levelChangeDelay;

    [Inject]
    public void Init(GameFlowService flowService, PanelsController controller, RemoteSettingsHandler remoteSettings, CameraService camService)
    {
        _flowService = flowService;
        _panelsController = controller;
        _settings = remoteSettings;
        _cameraService = camService;
        levelChangeDelay = remoteSettings.EndLevelDelay;
    }

    /// <summary>The scaler of the UI scene's main canvas.</summary>
    public void Compose(CanvasScaler canvasScaler) => mainCanvas = canvasScaler;

    protected override void OnEnable()
    {
        if (_flowService is null) return;
        _flowService.OnLevelChanging += _levelChanged;
        _flowService.OnStageChanging += _stageChanging;
        _flowService.OnLoose += _loose;
    }

    protected override void OnDisable()
    {
        if (_flowService is null) return;
        _flowService.OnLevelChanging -= _levelChanged;
        _flowService.OnStageChanging -= _stageChanging;
        _flowService.OnLoose -= _loose;
    }

    protected override void Start()
    {
        // On a tablet the portrait layout follows the screen's height, so nothing runs off the top or bottom.
        if (_cameraService is { IsTablet: true } && mainCanvas is not null) mainCanvas.MatchWidthOrHeight = 1f;
        if (_flowService is { LevelsPassed: <= 0 }) Panels.Open<TutorialPanel>(0f);
    }

    public void LevelChanged(object? sender, LevelEventArgs e)
    {
        Runtime.Log.Write("level changed event");
        if (!e.IsFirst) Win(sender, e);
    }

    /// <summary>The level's last stage is won: the bars go, and the level-won panel comes after the delay.</summary>
    public void Win(object? sender, LevelEventArgs e)
    {
        Panels.Close<TopPanel>();
        Panels.Close<BottomPanel>();
        Panels.Open<VictoryPanel>(levelChangeDelay);
    }

    public void StageChanging(object? sender, LevelEventArgs e)
    {
        if (e.IsWin) Panels.Open<InterstagePanel>(0f);
    }

    public void Loose(object? sender, LevelEventArgs e)
    {
        Panels.Close<BottomPanel>();
        Panels.Open<LoosePanel>(0f);
    }

    /// <summary>Play resumes after a lost stage: the stage-lost panel goes and the ball counter comes back.</summary>
    public void TryAgain()
    {
        Panels.Close<LoosePanel>();
        Panels.Open<BottomPanel>(0f);
    }

    /// <summary>On from the level-won panel: the bars come back, the next level starts, the panel goes.</summary>
    public void Proceed()
    {
        Panels.Open<TopPanel>(0f);
        Panels.Open<BottomPanel>(0f);
        _flowService?.StartNextLevel();
        Panels.Close<VictoryPanel>();
    }

    private PanelsController Panels => _panelsController ?? throw new InvalidOperationException("the flow controller has not been given its panels yet");
}
