using ChainFall.Testing;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI.Drawing;
using ChainFall.Game.Integration.Ads;
using Xunit.Abstractions;

namespace ChainFall.Game.Tests.Integration;

/// <summary>Draws the ad overlay in a real window (run the tests under Xvfb) and reads the screenshot back.</summary>
[Collection(WindowCollection.Name)]
public class AdOverlayWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void AnInterstitialDrawsALabelledCardOverADarkScreenWithTheBannerAtTheBottom()
    {
        var runtime = new GameRuntime();
        using var window = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, FixedFrameTime = 1f / 60f, Resizable = false });
        using var ui = WindowUi.Install(runtime);
        using var network = new LocalAdNetwork(AdNetworkMode.Realistic, new DebugLog(), seed: 1, runClock: false, inlineCallbacks: true);
        network.Init("1a2b3c4d", AdUnit.Interstitial, AdUnit.Banner);
        network.LoadInterstitial();
        network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        AdOverlay.Install(runtime, network);
        network.Advance(5);
        network.ShowInterstitial();
        network.Advance(2);

        // A folder of this run's own: another run at the same time would otherwise write over the screenshot read back here.
        var path = Path.Combine(TempFolder.Unmade("chainfall-ad-overlay-"), "interstitial.png");
        window.Frame();
        window.RequestScreenshot(path);
        window.Frame();
        output.WriteLine("screenshot: " + path);

        var shot = Texture2D.LoadPng(path);
        // Pixels count from the bottom-left.
        Near(new Color(0.06f, 0.06f, 0.09f), shot.GetPixel(10, 300)); // backdrop beside the card
        Near(new Color(0.96f, 0.94f, 0.89f), shot.GetPixel(60, 480)); // the card
        Near(new Color(0.9f, 0.9f, 0.95f), shot.GetPixel(20, 10));    // banner strip along the bottom
    }

    private static void Near(Color expected, Color actual)
    {
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.08f, $"expected about {expected}, got {actual}");
    }
}
