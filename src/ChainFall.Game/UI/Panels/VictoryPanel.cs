using System.Globalization;
using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.Utils;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>
/// Opens when the last stage of a level is won: the level number on a badge that fills, the level's
/// crystals counting up, the share of players beaten, an offer to triple the crystals after an ad
/// (granted once per opening), and a tap anywhere to go on, maybe through a level-start ad. Taps do
/// nothing until the panel has faded in.
/// </summary>
public sealed class VictoryPanel : Panel
{
    public const float BackgroundOpacity = 0.9f;
    public const float BackgroundFadeTime = 0.5f;
    public const float FillTime = 0.6f;
    public const float CountDuration = 2f;
    public const float CountDelay = 0.2f;
    /// <summary>How long the level-start ad has the screen before the next level starts behind it.</summary>
    public const float AdLeadTime = 0.5f;
    public const string CollectedTrigger = "Collected";

    private VictoryPanelParts? _parts;
    private AsyncProcessor? _async;
    private PanelsController? _panelsController;
    private GameFlowController? _flowController;
    private GameFlowService? _flowService;
    private LevelService? _levelService;
    private CrystalService? _crystalService;
    private RemoteSettingsHandler? _settings;
    private RecordsService? _records;
    private IntegrationService? _adsService;
    private Sequence _shineTween;
    private Image? _background;
    private bool _adsWatched;
    private bool _proceeding;
    private Engine.Routines.Routine? _counting;
    private readonly Action _proceed, _watchVideo;
    private readonly EventHandler<AdsEventArgs> _rewarded;
    private readonly Action<string> _showCrystals;
    private readonly EventHandler<int> _crystalCollected;
    private int _countedTo;

    public VictoryPanel()
    {
        _proceed = Proceed;
        _watchVideo = WatchVideo;
        _rewarded = Rewarded;
        _showCrystals = ShowCrystals;
        _crystalCollected = CrystalCollected;
    }

    /// <summary>The panel's parts; using the panel before its builder gave them is a set-up mistake.</summary>
    private VictoryPanelParts Parts => _parts ?? throw new InvalidOperationException("the level-won panel has not been given its parts (Compose)");
    public Button TapButton => Parts.Tap;
    public Button VideoButton => Parts.Video;
    public Text LevelCrystalsText => Parts.LevelCrystals;
    public Text PercentText => Parts.Percent;
    public Text LevelNumber => Parts.LevelNumber;
    public Image MaskFill => Parts.MaskFill;
    public GameObject Records => Parts.Records;
    public Image? Background => _background;
    public BadgeBurst Particles => Parts.Particles;
    public PanelsController? Panels => _panelsController;
    public LevelService? Levels => _levelService;

    [Inject]
    public void Init(PanelsController panelsController, LevelService levelService, GameFlowController flowController, GameFlowService gameFlowService,
        CrystalService crystalService, AsyncProcessor async, RemoteSettingsHandler settings, RecordsService records, IntegrationService adsService)
    {
        _panelsController = panelsController;
        _levelService = levelService;
        _flowController = flowController;
        _flowService = gameFlowService;
        _crystalService = crystalService;
        _async = async;
        _settings = settings;
        _records = records;
        _adsService = adsService;
    }

    public void Compose(VictoryPanelParts parts) => _parts = parts;

    protected override void OnOpening()
    {
        VideoButton.Interactable = true;
        VideoButton.OnClick.RemoveListener(_watchVideo);
        VideoButton.OnClick.AddListener(_watchVideo);
        _adsWatched = false;
        _proceeding = false;
        Ads.OnAdWatched -= _rewarded;
        Ads.OnAdWatched += _rewarded;

        _background = Parts.Background;
        if (_background is { } background)
        {
            background.KillTweens();
            background.Alpha = 0f;
            Tweens.Sequence(Runtime).AppendInterval(Settings.EndLevelDelay).Append(background.FadeTo(BackgroundOpacity, BackgroundFadeTime)).SetTarget(background);
        }

        ShowMultiplyOffer();

        string number = (Flow.LevelsPassed + 1).ToString(CultureInfo.InvariantCulture);
        LevelNumber.Value = number;
        Parts.LevelNumberBlack.Value = number;

        MaskFill.FillAmount = 0f;
        AnimateFill();

        // The last dominoes may still touch crystals while the panel is up: the count follows them.
        Crystals.OnCrystalCollected -= _crystalCollected;
        Crystals.OnCrystalCollected += _crystalCollected;
        _countedTo = 0;
        Count(0, Crystals.CollectedOnLevel);

        if (!_shineTween.IsActive) _shineTween = ShineTapText();

        int r = _records?.GetPercentForLevel(Flow.LevelsPassed) ?? -1;
        int shown = r == -1 ? 0 : 100 - r;
        PercentText.Value = shown.ToString(CultureInfo.InvariantCulture) + "%";
        Records.SetActive(shown != 0);
    }

    protected override void OnOpen()
    {
        TapButton.OnClick.RemoveListener(_proceed);
        TapButton.OnClick.AddListener(_proceed);
        Particles.Play(Parts.Center.Rect.ScreenRect.Center);
    }

    protected override void OnClosing()
    {
        TapButton.OnClick.RemoveListener(_proceed);
        VideoButton.OnClick.RemoveListener(_watchVideo);
        if (_background is { } background)
        {
            background.KillTweens();
            background.FadeTo(0f, BackgroundFadeTime);
        }
        Ads.OnAdWatched -= _rewarded;
        Crystals.OnCrystalCollected -= _crystalCollected;
    }

    /// <summary>On to the next level, through a level-start ad when one is due.</summary>
    public void Proceed()
    {
        // A second tap during the ad's lead time would start the level after next.
        if (_proceeding) return;
        // Set before either branch and left set, so the guard lasts until the next opening.
        _proceeding = true;
        if (!Ads.IsLevelStartAdDue(Flow.LevelsPassed + 1))
        {
            _flowController?.Proceed();
            return;
        }
        // The local fixes which controller the delayed call uses. That call is scheduled before
        // the ad is requested and does not wait for the ad to finish.
        var controller = _flowController;
        (_async ?? (Component)this).StartRoutine(TimedRoutines.DelayRoutine(AdLeadTime, () => controller?.Proceed()));
        Ads.ShowAdvertisement(AdReason.LevelStart);
    }

    /// <summary>
    /// Only requests the ad; the crystals are granted when OnAdWatched reaches Rewarded.
    /// </summary>
    public void WatchVideo() => Ads.ShowAdvertisement(AdReason.CrystalsReward);

    /// <summary>Any finished ad while the panel listens grants the multiplier, once per opening.</summary>
    public void Rewarded(object? sender, AdsEventArgs e)
    {
        if (_adsWatched) return;
        _adsWatched = true;
        Multiply();
    }

    public void Multiply()
    {
        Crystals.Multiply();
        Count(_countedTo, Crystals.CollectedOnLevel);
        VideoButton.Interactable = false;
    }

    // Tripling nothing is no offer: the button shows once the level has crystals and an ad is ready.
    private void ShowMultiplyOffer() =>
        VideoButton.GameObject.SetActive(!_adsWatched && Crystals.CollectedOnLevel > 0 && Ads.IsAdAvailable(AdReason.CrystalsReward));

    private void CrystalCollected(object? sender, int balance)
    {
        if (_adsWatched) return; // a crystal after the multiplier: the balance has it, the tripled count stays
        Count(_countedTo, Crystals.CollectedOnLevel);
        if (!VideoButton.GameObject.ActiveSelf) ShowMultiplyOffer();
    }

    /// <summary>The badge fills from empty to full, speeding up.</summary>
    public void AnimateFill() => MaskFill.FillTo(1f, FillTime).SetEase(Ease.InQuad);

    public Sequence ShineTapText() => TextPulse.Start(Parts.TapText.Transform);

    // A new count replaces one still running, so the multiplied haul never flickers with the first count.
    private void Count(int from, int to)
    {
        _countedTo = to;
        if (_counting is { IsRunning: true } running) running.Stop();
        _counting = (_async ?? (Component)this).StartRoutine(TimedRoutines.NumberIncrementRoutine(_showCrystals, from, to, CountDuration, CountDelay));
    }

    private void ShowCrystals(string value)
    {
        LevelCrystalsText.Value = value;
        Parts.CollectedAnimation.SetTrigger(CollectedTrigger);
    }

    /// <summary>
    /// These accessors make an opening without Init fail with a message naming the missing service,
    /// instead of showing wrong figures.
    /// </summary>
    private GameFlowService Flow => _flowService ?? throw new InvalidOperationException("the level-won panel has not been given the game flow");
    private IntegrationService Ads => _adsService ?? throw new InvalidOperationException("the level-won panel has not been given the integration service");
    private CrystalService Crystals => _crystalService ?? throw new InvalidOperationException("the level-won panel has not been given the crystal service");
    private RemoteSettingsHandler Settings => _settings ?? throw new InvalidOperationException("the level-won panel has not been given the remote settings");
}

/// <summary>The parts of the level-won panel that its behaviour drives.</summary>
public sealed record VictoryPanelParts(Text TapText, Text LevelCrystals, Text Percent, Text LevelNumber, Text LevelNumberBlack,
    Image Center, Image MaskFill, Button Tap, BadgeBurst Particles, Image Background, Animator CollectedAnimation, Button Video, GameObject Records);
