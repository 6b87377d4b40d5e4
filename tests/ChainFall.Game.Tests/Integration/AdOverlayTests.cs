/*
 * Runs a local ad network together with the overlay that displays it, to check when an ad covers
 * the screen, when its close button works and which callbacks follow. The constructor prepares
 * both for each test. Two clocks matter: Advance moves the network's time, and a host step then
 * lets the overlay catch up, so the tests step before reading its state.
 */
using System.Numerics;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.UI;
using ChainFall.Game.Integration.Ads;

namespace ChainFall.Game.Tests.Integration;

public class AdOverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LocalAdNetwork _network;
    private readonly AdOverlay _overlay;
    private readonly List<string> _callbacks = new();

    public AdOverlayTests()
    {
        UiSystem.For(_host.Runtime).Screen = new FixedScreenMetrics(540, 960);
        _network = new LocalAdNetwork(AdNetworkMode.Realistic, new DebugLog(), seed: 3, runClock: false, inlineCallbacks: true);
        _network.InterstitialClosed += () => _callbacks.Add("closed");
        _network.RewardedVideoAdRewarded += _ => _callbacks.Add("rewarded");
        _network.Init("1a2b3c4d", AdUnit.Interstitial, AdUnit.RewardedVideo, AdUnit.Banner);
        _network.LoadInterstitial();
        _network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _overlay = AdOverlay.Install(_host.Runtime, _network);
        _network.Advance(5);
    }

    public void Dispose() => _network.Dispose();

    /// <summary>
    /// Clicks through the pointer input at the centre of the button, so the overlay's own layout
    /// and hit testing take part; the step afterwards lets the frame process the click.
    /// </summary>
    private void ClickClose()
    {
        var at = _overlay.CloseButton.GetComponent<RectTransform>()!.ScreenRect.Center;
        var pointer = PointerInput.For(_host.Runtime);
        pointer.PointerDown(at);
        pointer.PointerUp(at);
        _host.Step();
    }

    [Fact]
    public void AnInterstitialCoversTheScreenAndItsCloseButtonWorksOnlyAfterTheCountdown()
    {
        Assert.False(_network.AutoClose); // realistic ads wait for the player once an overlay shows them
        _host.Step();
        Assert.True(_overlay.IsShowingBanner);
        Assert.False(_overlay.IsShowingAd);

        _network.ShowInterstitial();
        _host.Step();
        Assert.True(_overlay.IsShowingAd);
        Assert.Equal("You can close this ad in 5 s", _overlay.CountdownText);
        // The full-screen ad takes the touch anywhere on the screen.
        Assert.NotNull(UiSystem.For(_host.Runtime).Raycast(new Vector2(20, 500)));

        // With 5 s still to go this click must have no effect, so the ad is still showing
        // afterwards.
        ClickClose();
        Assert.NotNull(_network.Showing);

        _network.Advance(5);
        _host.Step();
        ClickClose();
        Assert.Null(_network.Showing);
        Assert.Equal(new[] { "closed" }, _callbacks);
        _host.Step();
        Assert.False(_overlay.IsShowingAd);
    }

    [Fact]
    public void ARewardedVideoClosedFromTheOverlayBeforeItsEndGrantsNothing()
    {
        _network.ShowRewardedVideo();
        _network.Advance(6);
        _host.Step();
        // 6 s have passed and 9 s remain, so the reward is due at 15 s.
        Assert.Equal("Reward in 9 s", _overlay.CountdownText);

        // Unlike the interstitial, the video can be closed during its countdown, at the price of
        // the reward.
        ClickClose();

        Assert.Null(_network.Showing);
        Assert.Empty(_callbacks);
    }
}
