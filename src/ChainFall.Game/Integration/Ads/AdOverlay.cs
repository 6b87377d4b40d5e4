using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Integration.Ads;

/// <summary>
/// Draws the local ad network's ads over the game: a full-screen, clearly labelled advertisement with
/// its countdown and a close button, and the banner along the bottom of the screen. The full-screen ad
/// takes every touch while it is up, as a phone's does. Built from the UI toolkit, so it also runs
/// headless; the window draws it above every other canvas.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every game canvas.</summary>
    public const int SortOrder = 30000;

    private static readonly Color Backdrop = new(0.06f, 0.06f, 0.09f, 0.97f);
    private static readonly Color Card = new(0.96f, 0.94f, 0.89f);
    private static readonly Color Ink = new(0.12f, 0.12f, 0.16f);
    private static readonly Color Accent = new(0.95f, 0.55f, 0.15f);
    private static readonly Color CloseColor = new(0.22f, 0.5f, 0.85f);
    private static readonly Color BannerColor = new(0.9f, 0.9f, 0.95f);

    private LocalAdNetwork? _network;
    private GameObject _screen = null!;
    private GameObject _banner = null!;
    private RectTransform _bannerRect = null!;
    private Text _bannerLabel = null!;
    private CanvasScaler _scaler = null!;
    private Text _title = null!, _body = null!, _countdown = null!, _closeLabel = null!;
    private Image _progress = null!;
    private Button _close = null!;
    private AdPresentation? _shown;
    private int _shownSeconds = -1;
    private bool _shownRewarded, _shownFinished;

    /// <summary>Makes the overlay on a root object of the active scene and attaches it to <paramref name="network"/>.</summary>
    public static AdOverlay Install(GameRuntime runtime, LocalAdNetwork network)
    {
        runtime.MakeCurrent();
        var overlay = new GameObject("AdOverlay").AddComponent<AdOverlay>();
        overlay.Attach(network);
        return overlay;
    }

    /// <summary>The full-screen ad's close button (tests press it).</summary>
    public Button CloseButton => _close;
    public bool IsShowingAd => _screen.ActiveSelf;
    public bool IsShowingBanner => _banner.ActiveSelf;
    /// <summary>Where the banner lies: along the bottom, the standard banner's 50 density-independent points tall.</summary>
    public RectTransform BannerRect => _bannerRect;
    public string CountdownText => _countdown.Value;

    /// <summary>Shows <paramref name="network"/>'s ads. Realistic ads now wait for the player to close them.</summary>
    public void Attach(LocalAdNetwork network)
    {
        _network = network;
        network.AutoClose = network.Mode == AdNetworkMode.Instant;
    }

    protected override void Awake()
    {
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        _scaler = GameObject.AddComponent<CanvasScaler>();

        _screen = Element("Advertisement", Transform);
        _screen.GetComponent<RectTransform>()!.Stretch();
        _screen.AddComponent<Image>().Color = Backdrop; // takes every touch while up

        var label = AddText(_screen, "Label", "ADVERTISEMENT", 22, FontWeight.Bold, Accent);
        label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(480, 40), new Vector2(0, -40));

        var card = Element("Card", _screen.Transform);
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 560));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = Card;
        cardImage.CornerRadius = 28;
        cardImage.RaycastTarget = false;

        _title = AddText(card, "Title", "", 32, FontWeight.Bold, Ink);
        _title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(420, 60), new Vector2(0, -30));
        _body = AddText(card, "Body", "", 24, FontWeight.Regular, Ink);
        _body.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 180), new Vector2(0, 60));
        _countdown = AddText(card, "Countdown", "", 26, FontWeight.Bold, Accent);
        _countdown.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 40), new Vector2(0, -60));

        var bar = Element("Progress", card.Transform);
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 14), new Vector2(0, -110));
        _progress = bar.AddComponent<Image>();
        _progress.Color = Accent;
        _progress.CornerRadius = 7;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.RaycastTarget = false;

        var close = Element("Close", card.Transform);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(340, 84), new Vector2(0, 40));
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = CloseColor;
        closeImage.CornerRadius = 20;
        _close = close.AddComponent<Button>();
        _close.OnClick.AddListener(CloseClicked);
        _closeLabel = AddText(close, "Label", "Close", 28, FontWeight.Bold, Color.White);
        _closeLabel.Rect.Stretch();

        _banner = Element("Banner", Transform);
        _bannerRect = _banner.GetComponent<RectTransform>()!;
        _bannerRect.Place(new Vector2(0.5f, 0f), new Vector2(540, 50));
        _banner.AddComponent<Image>().Color = BannerColor;
        _bannerLabel = AddText(_banner, "Label", "Advertisement · banner", 22, FontWeight.Bold, Ink);
        _bannerLabel.Rect.Stretch();

        _screen.SetActive(false);
        _banner.SetActive(false);
    }

    protected override void Update()
    {
        if (_network is null) return;
        bool banner = _network.BannerVisible;
        if (_banner.ActiveSelf != banner) _banner.SetActive(banner);
        if (banner) FitBanner();

        var ad = _network.Showing;
        if (ad is null)
        {
            if (_screen.ActiveSelf) _screen.SetActive(false);
            _shown = null;
            return;
        }
        if (!_screen.ActiveSelf) _screen.SetActive(true);
        _progress.FillAmount = ad.Length > 0 ? (float)(ad.Elapsed / ad.Length) : 1f;

        // The texts change once a second at most; only then are new strings made.
        int seconds = (int)Math.Ceiling(ad.Remaining - 1e-9);
        if (ReferenceEquals(ad, _shown) && seconds == _shownSeconds && ad.Rewarded == _shownRewarded && ad.IsFinished == _shownFinished) return;
        _shown = ad;
        _shownSeconds = seconds;
        _shownRewarded = ad.Rewarded;
        _shownFinished = ad.IsFinished;
        var text = AdOverlayText.For(ad);
        _title.Value = text.Title;
        _body.Value = text.Body;
        _countdown.Value = text.Countdown;
        _closeLabel.Value = text.CloseLabel;
        _close.Interactable = text.CloseEnabled;
    }

    // The banner is as tall as the strip the banner panel leaves for it, on any screen: the standard
    // banner's height in pixels, in this canvas's units.
    private void FitBanner()
    {
        var screen = UiSystem.For(Runtime).Screen;
        float height = BannerPanel.BannerHeightPixels(screen.Dpi) / _scaler.ComputeScaleFactor(screen);
        if (_bannerRect.SizeDelta.Y == height) return;
        _bannerRect.SizeDelta = new Vector2(_bannerRect.SizeDelta.X, height);
        _bannerLabel.FontSize = MathF.Min(22f, height * 0.55f);
    }

    private void CloseClicked() => _network?.Close();

    private static GameObject Element(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static Text AddText(GameObject parent, string name, string value, float size, FontWeight weight, Color color)
    {
        var text = Element(name, parent.Transform).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Weight = weight;
        text.Color = color;
        return text;
    }
}
