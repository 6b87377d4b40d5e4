using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.UI.Controls;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>
/// The short pause after a stage that is not the level's last: it starts the next stage by itself once
/// the remote between-stage wait has passed, or at once when the player taps to skip.
/// </summary>
public sealed class InterstagePanel : Panel
{
    private Button? skipButton;
    private Text? tapText;
    private LevelService? _levelService;
    private GameFlowService? _flowService;
    private PanelsController? _panelsController;
    private RemoteSettingsHandler? _settings;
    private float interstageDelay;
    private float _timer;
    private bool _switching;
    private bool _opened;
    private Sequence _shineTween;

    public Button? SkipButton => skipButton;
    public float InterstageDelay => interstageDelay;

    [Inject]
    public void Init(LevelService levelService, GameFlowService flowService, PanelsController panelsController, RemoteSettingsHandler settings)
    {
        _levelService = levelService;
        _flowService = flowService;
        _panelsController = panelsController;
        _settings = settings;
    }

    public void Compose(Button skip, Text tap)
    {
        skipButton = skip;
        tapText = tap;
    }

    protected override void OnOpening()
    {
        _timer = 0f;
        _switching = false;
        _opened = true;
        if (_settings is not null) interstageDelay = _settings.InterstageDelay;
        skipButton?.OnClick.RemoveListener(Proceed);
        skipButton?.OnClick.AddListener(Proceed);
        if (!_shineTween.IsActive && tapText is not null) _shineTween = TextPulse.Start(tapText.Transform);
    }

    protected override void Update()
    {
        if (!_opened || _switching || _settings is null) return;
        _timer += Time.DeltaTime;
        // Read anew each frame: a remote change of the wait applies to a pause already under way.
        if (_timer > _settings.InterstageDelay)
        {
            _switching = true;
            Proceed();
        }
    }

    /// <summary>On to the next stage, by the timer or by a tap.</summary>
    public void Proceed()
    {
        _flowService?.StartNextStage();
        _switching = false;
        _opened = false;
        _panelsController?.Close(this);
    }

    protected override void OnClosing() => skipButton?.OnClick.RemoveListener(Proceed);
}
