using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;
using ChainFall.Scenes;
using ChainFall.Testing;
using Xunit.Abstractions;

namespace ChainFall.Game.Tests.UI;

/// <summary>The UI scene drawn over the game in a real window (run the tests under Xvfb), read back from screenshots.</summary>
[Collection(WindowCollection.Name)]
public class UiWindowTests(ITestOutputHelper output)
{
    private static readonly Color Accent = UiKit.Accent;
    // A folder of this run's own: another run at the same time would otherwise write over the screenshots read back here.
    private static readonly string Shots = TempFolder.Unmade("chainfall-ui-panels-");

    [WindowFact]
    public void TheHudFramesTheFirstStageAndTheBetweenStagePauseSaysSoInItsBrightHeadline()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, 1);
        using var game = new GameFixture(GameFixture.Levels([GameFixture.ShortRow(), GameFixture.ShortRow()], [GameFixture.ShortRow()]), prefs);
        using var window = new WindowHost(game.Host.Runtime, new WindowOptions { Width = 540, Height = 960, FixedFrameTime = 1f / 60f, Resizable = false });
        using var ui = UiScene.Build(game.Host.Runtime, game.Game.Scope, developmentBuild: true);
        var folder = Shots;

        Frames(window, 150);
        var hud = Shot(window, Path.Combine(folder, "hud.png"));
        // The current level's badge at the top left of the level row: the accent colour (pixels count from the bottom).
        Near(Accent, hud.GetPixel(103, 960 - 97));
        Assert.Equal(0, CountNear(hud, Accent, 560, 630));

        game.Flow.StageWin();
        Frames(window, 40);
        Assert.True(ui.Panels.Get<InterstagePanel>().IsShown);
        var pause = Shot(window, Path.Combine(folder, "interstage.png"));
        // "Stage clear!" in the accent colour across the middle of the screen.
        Assert.True(CountNear(pause, Accent, 560, 630) > 500, "the between-stage headline is not drawn");
    }

    [WindowFact]
    public void AWiderWindowKeepsThePortraitLayoutBetweenBarsAndTheMouseReadsInTheLayoutsCoordinates()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, 1);
        using var game = new GameFixture(GameFixture.Levels([GameFixture.ShortRow(), GameFixture.ShortRow()], [GameFixture.ShortRow()]), prefs);
        using var window = new WindowHost(game.Host.Runtime, new WindowOptions { Width = 540, Height = 960, FixedFrameTime = 1f / 60f, ContentAspect = 540f / 960f });
        using var ui = UiScene.Build(game.Host.Runtime, game.Game.Scope, developmentBuild: true);
        Raylib_cs.Raylib.SetWindowSize(900, 800);
        Frames(window, 10);
        Assert.Equal((900, 800), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        // The game sees a 450 × 800 portrait screen in the middle of the window.
        Assert.Equal((450, 800), (window.Screen.Width, window.Screen.Height));
        Assert.Equal((225, 0), (window.View.X, window.View.Y));

        var shot = Shot(window, Path.Combine(Shots, "letterbox.png"));
        Near(Color.Black, shot.GetPixel(100, 400));
        Near(Color.Black, shot.GetPixel(800, 400));
        Near(Accent, shot.GetPixel(225 + 93, 800 - 81)); // the level badge, in the view's top left
        Assert.True(Distance(Color.Black, shot.GetPixel(450, 400)) > 0.3f, "the table is not drawn in the middle");

        // A window point 100 pixels into the view and 300 down is the screen point (100, 500), y up.
        Raylib_cs.Raylib.SetMousePosition(225 + 100, 300);
        Frames(window, 2);
        Assert.Equal(new System.Numerics.Vector2(100, 500), ChainFall.Engine.Input.PointerInput.For(game.Host.Runtime).Position);
    }

    private static void Frames(WindowHost window, int count)
    {
        for (int i = 0; i < count; i++) window.Frame();
    }

    private Texture2D Shot(WindowHost window, string path)
    {
        window.RequestScreenshot(path);
        window.Frame();
        output.WriteLine("screenshot: " + path);
        return Texture2D.LoadPng(path);
    }

    private static int CountNear(Texture2D shot, Color c, int yFromBottom0, int yFromBottom1)
    {
        int n = 0;
        for (int y = yFromBottom0; y < yFromBottom1; y += 2)
        for (int x = 0; x < shot.Width; x += 2)
            if (Distance(c, shot.GetPixel(x, y)) < 0.12f) n++;
        return n;
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    private static void Near(Color expected, Color actual) =>
        Assert.True(Distance(expected, actual) < 0.12f, $"expected about {expected}, got {actual}");
}
