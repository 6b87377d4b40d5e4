using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.Utils;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>
/// Opens when the last ball of a stage failed. The flow waits while it is up; under a countdown the
/// player may continue the stage for crystals (when that is offered and affordable) or after an ad
/// (when one is ready), or replay the level from its first stage, maybe after a level-start ad. When
/// the countdown runs out the panel replays by itself; the replay runs at most once per opening.
/// </summary>
public sealed class LoosePanel : Panel
{
    public const string TapTextFormat = "tap to replay level {0}";
    public const float TapButtonDelay = 2f;
    public const float TapTextFadeTime = 1f;
    /// <summary>The countdown when the player has no way to continue: just long enough to read the panel.</summary>
    public const float ShortCountdown = 3f;
    public const float CountDuration = 1f;
    public const float CountDelay = 0.2f;
    public const float BlurSize = 7f;
    public const float BlurTime = 0.5f;
    public const string CollectedTrigger = "Collected";
    public const string OutOfBallsHeadline = "Out of balls!";
    public const string GivenUpHeadline = "Stage given up";
    /// <summary>Asked only when the player has a way to go on (crystals or a video); with none the panel just counts down to the replay.</summary>
    public const string KeepGoingSubline = "Keep going?";

    private LoosePanelParts? _parts;
    private Button? replayButton;
    private BlurEffect? blur;
    private IntegrationService? _adsService;
    private PanelsController? _panelsController;
    private GameFlowController? _flowController;
    private GameFlowService? _flowService;
    private AsyncProcessor? _async;
    private CrystalService? _crystalService;
    private RemoteSettingsHandler? _settings;
    private Sequence _shineTween;
    private LooseDot? _looseDot;
    private float _blurValue;
    private bool _timerAvail;
    private bool isRetryInProgress;
    private Tween _tapDelay;
    private readonly Action _watchInterstitial, _watchRewarded, _payCrystals, _onTimer;
    private readonly EventHandler<AdsEventArgs> _rewarded;
    private readonly Action<string> _showScore;

    public LoosePanel()
    {
        _watchInterstitial = WatchInterstitial;
        _watchRewarded = WatchRewarded;
        _payCrystals = PayCrystals;
        _onTimer = OnTimer;
        _rewarded = Rewarded;
        _showScore = ShowScore;
    }

    /// <summary>The panel's parts; using the panel before its builder gave them is a set-up mistake.</summary>
    private LoosePanelParts Parts => _parts ?? throw new InvalidOperationException("the stage-lost panel has not been given its parts (Compose)");
    public Button AgainButton => Parts.Again;
    public Button VideoButton => Parts.Video;
    public Button PayButton => Parts.Pay;
    public CircleTimer Timer => Parts.Timer;
    public Text TapText => Parts.TapText;
    public Text PayText => Parts.PayText;
    public Text ScoreText => Parts.ScoreText;
    public GameObject Score => Parts.Score;
    public Text Headline => Parts.Headline;
    public Text Subline => Parts.Subline;
    public bool IsRetryInProgress => isRetryInProgress;

    /// <summary>Set by the pause menu before it opens the panel: the player gave the stage up with balls left.</summary>
    public bool GivingUp { get; set; }
    public float BlurValue => _blurValue;
    public PanelsController? Panels => _panelsController;

    [Inject]
    public void Init(PanelsController panelsController, GameFlowController flowController, GameFlowService gameFlowService,
        AsyncProcessor async, RemoteSettingsHandler settings, CrystalService crystalService, IntegrationService adsService, LooseDot looseDot)
    {
        _panelsController = panelsController;
        _flowController = flowController;
        _flowService = gameFlowService;
        _async = async;
        _settings = settings;
        _crystalService = crystalService;
        _adsService = adsService;
        _looseDot = looseDot;
    }

    /// <summary>The panel's parts as its builder made them (see the UI scene's builder).</summary>
    public void Compose(LoosePanelParts parts) => _parts = parts;

    /// <summary>A replay button elsewhere in the interface that must not be pressed while this panel is up; and the game view's blur.</summary>
    public void Connect(Button? replay, BlurEffect? gameBlur)
    {
        replayButton = replay;
        blur = gameBlur;
    }

    protected override void OnOpening()
    {
        _timerAvail = true;
        if (replayButton is not null) replayButton.Interactable = false;
        _looseDot?.GameObject.SetActive(true);
        Score.SetActive(false);
        Flow.PauseGameFlow();

        bool video = Ads.IsAdAvailable(AdReason.TryAgain);
        VideoButton.GameObject.SetActive(video);
        Parts.VideoImage.Enabled = video;
        Parts.VideoText.Enabled = video;
        Parts.VideoText2.Enabled = video;

        TapText.Alpha = 0f;
        TapText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, TapTextFormat, Flow.LevelsPassed + 1);
        AgainButton.Interactable = false;

        int price = Settings.PayCrystalsAmount;
        PayText.Value = NumberText.Of(price);
        bool pay = Crystals.CollectedCount >= price && Settings.PayCrystalsOnLoose;
        PayButton.GameObject.SetActive(pay);

        bool offer = pay || video;
        // The replay button sleeps for a moment so that a tap meant for a continue does not replay the
        // level; with no continue on offer there is nothing to mistake it for, and it is the only way on.
        if (_tapDelay.IsActive) _tapDelay.Kill();
        if (offer) _tapDelay = Tweens.Delay(Runtime, TapButtonDelay, ShowTapButton).SetTarget(this);
        else ShowTapButton();

        RemoveButtonHandlers();
        AgainButton.OnClick.AddListener(_watchInterstitial);
        VideoButton.OnClick.AddListener(_watchRewarded);
        PayButton.OnClick.AddListener(_payCrystals);
        PayButton.Interactable = pay;

        Headline.Value = GivingUp ? GivenUpHeadline : OutOfBallsHeadline;
        Subline.GameObject.SetActive(offer);
        float length = offer ? Settings.EndLevelTimer : ShortCountdown;
        Timer.StartTimer(length, _onTimer);
        isRetryInProgress = false;
    }

    protected override void OnClosing()
    {
        AgainButton.Interactable = false;
        _looseDot?.GameObject.SetActive(false);
        Flow.UnpauseGameFlow();
        GivingUp = false;
        RemoveButtonHandlers();
        Ads.OnAdWatched -= _rewarded;
        // The countdown goes on ticking while the panel fades out; its end must not replay a stage that
        // the player has just continued.
        _timerAvail = false;
        if (_tapDelay.IsActive) _tapDelay.Kill();
    }

    protected override void OnClose()
    {
        if (replayButton is not null) replayButton.Interactable = true;
        Timer.Reset();
    }

    /// <summary>Two seconds in (at once when there is no continue on offer): the replay button wakes and its prompt fades in, then breathes.</summary>
    public void ShowTapButton()
    {
        AgainButton.Interactable = true;
        TapText.FadeTo(1f, TapTextFadeTime).OnComplete(() =>
        {
            if (!_shineTween.IsActive) _shineTween = ShineTapText();
        });
    }

    public Sequence ShineTapText() => TextPulse.Start(TapText.Transform);

    /// <summary>The replay path: the replay button, or the countdown's end. Runs once per opening.</summary>
    public void WatchInterstitial()
    {
        if (isRetryInProgress) return;
        isRetryInProgress = true;
        if (Ads.IsLevelStartAdDue(Flow.LevelsPassed + 1)) Ads.ShowAdvertisement(AdReason.LevelStart);
        TryAgain();
    }

    public void TryAgain()
    {
        Ads.GameOverAction(GameOverAction.Restart, Crystals.CollectedCount);
        _flowController?.TryAgain();
        Flow.TryAgain();
    }

    /// <summary>Continue after an ad: from now on the countdown's end does nothing.</summary>
    public void WatchRewarded()
    {
        // One subscription however often the button is pressed: a second press while the first ad did
        // not show must not continue the stage twice when an ad finally finishes.
        Ads.OnAdWatched -= _rewarded;
        Ads.OnAdWatched += _rewarded;
        _timerAvail = false;
        Ads.ShowAdvertisement(AdReason.TryAgain);
    }

    public void Rewarded(object? sender, AdsEventArgs e)
    {
        if (!e.IsWatched)
        {
            TryAgain();
            return;
        }
        Ads.GameOverAction(GameOverAction.WatchAdd, Crystals.CollectedCount);
        Retry();
    }

    public void Retry()
    {
        _flowController?.TryAgain();
        Flow.Retry();
    }

    /// <summary>Continue for crystals: the balance counts down to what is left, and the stage is played again.</summary>
    public void PayCrystals()
    {
        int old = Crystals.CollectedCount;
        if (!Crystals.PayCrystals()) return;
        // The balance shows, from what it was, while it counts down; the panel hides it again when it next opens.
        Score.SetActive(true);
        ScoreText.Value = NumberText.Of(old);
        Parts.CrystalAnimator.SetTrigger(CollectedTrigger);
        int now = Crystals.CollectedCount;
        (_async ?? (Component)this).StartRoutine(TimedRoutines.NumberIncrementRoutine(_showScore, old, now, CountDuration, CountDelay));
        Ads.GameOverAction(GameOverAction.CoinsCont, now);
        Retry();
    }

    private void RemoveButtonHandlers()
    {
        AgainButton.OnClick.RemoveListener(_watchInterstitial);
        VideoButton.OnClick.RemoveListener(_watchRewarded);
        PayButton.OnClick.RemoveListener(_payCrystals);
    }

    public void OnTimer()
    {
        if (_timerAvail) WatchInterstitial();
    }

    public void BlurEffectOn() => BlurTo(0f, BlurSize);

    public void BlurEffectOff() => BlurTo(BlurSize, 0f);

    private void BlurTo(float from, float to) =>
        Tweens.Float(Runtime, from, to, BlurTime, v =>
        {
            _blurValue = v;
            if (blur is not null) blur.Size = v;
        }).SetTarget(this);

    private void ShowScore(string value)
    {
        ScoreText.Value = value;
        Parts.CrystalAnimator.SetTrigger(CollectedTrigger);
    }

    private GameFlowService Flow => _flowService ?? throw new InvalidOperationException("the stage-lost panel has not been given the game flow");
    private IntegrationService Ads => _adsService ?? throw new InvalidOperationException("the stage-lost panel has not been given the integration service");
    private CrystalService Crystals => _crystalService ?? throw new InvalidOperationException("the stage-lost panel has not been given the crystal service");
    private RemoteSettingsHandler Settings => _settings ?? throw new InvalidOperationException("the stage-lost panel has not been given the remote settings");
}

/// <summary>The parts of the stage-lost panel that its behaviour drives.</summary>
public sealed record LoosePanelParts(Button Again, Button Video, CircleTimer Timer, Text TapText, Button Pay, Text PayText,
    Text ScoreText, Animator CrystalAnimator, GameObject Score, Image VideoImage, Text VideoText, Text VideoText2, Text Headline, Text Subline);
