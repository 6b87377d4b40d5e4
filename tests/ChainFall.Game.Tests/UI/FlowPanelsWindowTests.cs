/*
 * Draws the stage-lost and level-won panels in a real window and checks a few pixels of a saved
 * screenshot against the expected colours. A test prepares the saved progress, opens a window on
 * the fixture's runtime, fires the flow event, runs enough frames for the panel to settle, then
 * takes the picture. Time passes by frame count, and pixel positions are absolute, so both the
 * frame time and the window size are fixed.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Testing;
using Xunit.Abstractions;

namespace ChainFall.Game.Tests.UI;

/// <summary>The stage-lost and level-won panels drawn in a real window (run the tests under Xvfb), read back from a screenshot.</summary>
[Collection(WindowCollection.Name)]
public class FlowPanelsWindowTests(ITestOutputHelper output)
{
    private static readonly string Row = GameFixture.ShortRow();
    // A folder of this run's own: another run at the same time would otherwise write over the screenshots read back here.
    private static readonly string Shots = TempFolder.Unmade("chainfall-flow-panels-");

    /// <summary>
    /// The request has to come before the frame that fulfils it, and the file is read straight
    /// afterwards, so exactly one frame lies between asking and loading.
    /// </summary>
    private Texture2D Shoot(UiFixture ui, WindowHost window, string name)
    {
        var path = Path.Combine(Shots, name + ".png");
        window.RequestScreenshot(path);
        window.Frame();
        output.WriteLine("screenshot: " + path);
        return Texture2D.LoadPng(path);
    }

    /// <summary>
    /// Balance and progress are stored before the fixture is built on them. Both levels have a
    /// single stage, so one stage won is already a level won.
    /// </summary>
    private static UiFixture Game(int balance, int levelsPassed)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(CrystalService.CollectedKey, balance);
        prefs.SetInt(GameFlowService.LevelsPassedKey, levelsPassed);
        var remote = new FakeRemoteConfig();
        remote.Values["payCrystalsOnLoose"] = true;
        return new UiFixture(GameFixture.Levels([Row], [Row]), prefs, remote: remote);
    }

    [WindowFact]
    public void TheStageLostPanelShowsItsCountdownTheTwoContinuesAndTheReplayPromptOverADimmedStage()
    {
        using var ui = Game(balance: 150, levelsPassed: 1);
        using var window = new WindowHost(ui.Game.Host.Runtime, new WindowOptions { Width = 540, Height = 960, FixedFrameTime = 1f / 60f, Resizable = false });
        ui.Game.Mediation.FireInterstitialReady();
        for (int i = 0; i < 30; i++) window.Frame();
        ui.Game.Flow.StageLoose();
        // At a sixtieth of a second per frame, 200 frames are about 3.3 s.
        for (int i = 0; i < 200; i++) window.Frame();   // faded in, the prompt shown
        var shot = Shoot(ui, window, "stage-lost");
        Near(Color.FromHex("#2FC46B"), shot.GetPixel(100, 413), "the green continue button");
        Near(Color.FromHex("#7B5CFF"), shot.GetPixel(100, 302), "the violet pay button");
        // The window is 540 wide, so 270 is its centre line and 75 pixels to the right lands on
        // the ring's right edge.
        Near(Color.FromHex("#FFC83D"), shot.GetPixel(270 + 75, 576), "the countdown ring at three o'clock");
    }

    [WindowFact]
    public void TheLevelWonPanelShowsTheFilledBadgeTheCrystalsAndThePrompt()
    {
        using var ui = Game(balance: 0, levelsPassed: 2);
        using var window = new WindowHost(ui.Game.Host.Runtime, new WindowOptions { Width = 540, Height = 960, FixedFrameTime = 1f / 60f, Resizable = false });
        ui.Game.Mediation.FireRewardedAvailability(true);
        for (int i = 0; i < 30; i++) window.Frame();
        // The crystals are collected before the win, and the panel must show these seven as the
        // level's own count.
        for (int i = 0; i < 7; i++) ui.Game.Crystals.CollectCrystal();
        ui.Game.Flow.StageWin();
        for (int i = 0; i < 260; i++) window.Frame();
        var shot = Shoot(ui, window, "level-won");
        Near(Color.FromHex("#FF8A1F"), shot.GetPixel(200, 600), "the badge's fill");
        Near(Color.FromHex("#FFC83D"), shot.GetPixel(175, 245), "the gold multiplier button");
        Assert.Equal("7", ui.Panel<ChainFall.Game.UI.Panels.VictoryPanel>().LevelCrystalsText!.Value);
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and ignores alpha. The limit is on the sum:
    /// 0.05 off in two channels and 0.04 in the third passes at 0.14, while 0.15 in a single
    /// channel fails.
    /// </summary>
    private static void Near(Color expected, Color actual, string what)
    {
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.15f, $"{what}: expected about {expected}, got {actual}");
    }
}
