using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>
/// The pause menu: back to the game, give the stage up, or (in development builds only) the developer menu.
/// </summary>
public sealed class MainPanel : Panel
{
    private Button? devMenuButton;
    private Button? resetButton;
    private Button? closeButton;
    private bool isDevelopmentBuild;
    private PanelsController? _panelsController;
    private LevelService? _levelService;
    private GameFlowService? _flowService;

    public Button? DevMenuButton => devMenuButton;
    public Button? ResetButton => resetButton;
    public Button? CloseButton => closeButton;

    protected override bool PausesGame => true;

    [Inject]
    public void Init(PanelsController panelsController, LevelService levelService, GameFlowService flowService)
    {
        _panelsController = panelsController;
        _levelService = levelService;
        _flowService = flowService;
    }

    /// <param name="developmentBuild">Whether the developer menu may be opened (a Debug build, or --dev).</param>
    public void Compose(Button devMenu, Button reset, Button close, bool developmentBuild)
    {
        devMenuButton = devMenu;
        resetButton = reset;
        closeButton = close;
        isDevelopmentBuild = developmentBuild;
    }

    protected override void OnOpen()
    {
        RemoveHandlers();
        devMenuButton?.OnClick.AddListener(OpenDevMenu);
        resetButton?.OnClick.AddListener(ResetBallClicked);
        closeButton?.OnClick.AddListener(CloseClicked);
        if (!isDevelopmentBuild && devMenuButton is not null) devMenuButton.Interactable = false;
    }

    protected override void OnClose() => RemoveHandlers();

    public void CloseClicked() => _panelsController?.Close(this);

    public void OpenDevMenu()
    {
        if (_panelsController is null) return;
        _panelsController.Close(this);
        _panelsController.Open<DevPanel>(0f);
    }

    /// <summary>The player gives the stage up: the menu goes away and the stage-lost panel takes over.</summary>
    public void ResetBallClicked()
    {
        if (_panelsController is null) return;
        // Left open, the menu would stay drawn over the stage-lost panel and hide its buttons.
        _panelsController.Close(this);
        _panelsController.Close<BottomPanel>();
        _panelsController.Get<LoosePanel>().GivingUp = true;
        _panelsController.Open<LoosePanel>(0f);
    }

    private void RemoveHandlers()
    {
        devMenuButton?.OnClick.RemoveListener(OpenDevMenu);
        resetButton?.OnClick.RemoveListener(ResetBallClicked);
        closeButton?.OnClick.RemoveListener(CloseClicked);
    }
}
