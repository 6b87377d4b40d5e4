using ChainFall.Engine.Hosting;
using ChainFall.Engine.UI.Drawing;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Grid;
using ChainFall.Scenes;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.UI;

/// <summary>The game and its HUD drawn in a window (run under Xvfb), frame after frame, with nothing new on the heap.</summary>
[Collection(WindowCollection.Name)]
public class SteadyPlayAllocationTests
{
    [WindowFact]
    public void AStageStandingForTheShotUnderTheHudAllocatesNothingPerFrame()
    {
        using var game = new GameFixture(GameFixture.Levels([StageText.Row(40, 0.52f, 3f, tries: 3)], [GameFixture.ShortRow()]));
        using var window = new WindowHost(game.Host.Runtime, new WindowOptions { Width = 540, Height = 960, FixedFrameTime = 1f / 60f, Resizable = false });
        using var ui = UiScene.Build(game.Host.Runtime, game.Game.Scope, developmentBuild: true);
        // The start card has faded, the dominoes sleep, the ball waits; each text's lines are laid out once.
        for (int i = 0; i < 240; i++) window.Frame();

        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 300; i++) window.Frame();
        });

        Assert.NotNull(game.Level.Ball);
        Assert.Equal(0, game.Flow.MissShoot);
        // The top bar, the ball counter and their numbers are drawn every one of those frames.
        Assert.True(game.Host.Runtime.GetService<WindowUi>()!.Renderer.LastDrawnCount >= 6);
        Assert.Equal(0, allocated);
    }
}
