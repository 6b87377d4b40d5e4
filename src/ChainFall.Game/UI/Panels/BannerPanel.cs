using System.Numerics;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Integration;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>
/// The strip just above the banner advertisement: raised by the banner's height (and the curtain of a
/// phone whose safe area does not reach the bottom), invisible until the first banner has loaded, and
/// not shown at all on tablets.
/// </summary>
public sealed class BannerPanel : Panel
{
    /// <summary>Extra lift on a phone whose safe area starts above the bottom edge, in screen pixels.</summary>
    public const float CurtainLift = 60f;
    /// <summary>The banner's height in density-independent units.</summary>
    public const float BannerHeightDp = 50f;
    public const float ShowDuration = 1f;

    private IntegrationService? _integrationService;
    private CameraService? _cameraService;
    private readonly EventHandler<AdsEventArgs> _showBanner;

    public BannerPanel() => _showBanner = ShowBanner;

    [Inject]
    public void Init(IntegrationService integrationService, CameraService cameraService)
    {
        _integrationService = integrationService;
        _cameraService = cameraService;
    }

    protected override void Start()
    {
        var screen = UiSystem.For(Runtime).Screen;
        var rect = GetComponent<RectTransform>();
        if (MathF.Abs(screen.SafeArea.Y) > 0.1f)
        {
            Runtime.Log.Write("Setting positions for device with curtain");
            if (rect is not null) rect.Position += new Vector2(0f, CurtainLift);
        }
        if (rect is not null) rect.Position += new Vector2(0f, BannerHeightPixels(screen.Dpi));
        if (_cameraService is { IsTablet: true }) GameObject.SetActive(false);
    }

    /// <summary>The banner's height in pixels on a screen of <paramref name="dpi"/> dots per inch.</summary>
    public static float BannerHeightPixels(float dpi) => dpi / 160f * BannerHeightDp;

    protected override void OnOpening()
    {
        if (_integrationService is null) return;
        if (!_integrationService.IsBannerAvail) Group.Alpha = 0f;
        _integrationService.OnBannerLoaded -= _showBanner;
        _integrationService.OnBannerLoaded += _showBanner;
    }

    public void ShowBanner(object? sender, AdsEventArgs e) => Show();

    /// <summary>Fades the strip in over a second.</summary>
    public Tween Show() => Group.FadeTo(1f, ShowDuration);

    /// <summary>Fades the strip out over a second; the object stays active.</summary>
    public override void Hide() => Group.FadeTo(0f, ShowDuration);

    protected override void OnDestroy()
    {
        if (_integrationService is not null) _integrationService.OnBannerLoaded -= _showBanner;
    }
}
