/*
 * Checks how the UI scene comes up over the game scene, once built directly by UiFixture and once
 * loaded additively through the runtime. For the load, registration has to come first: it takes a
 * delegate for the game's scope and a callback that hands over the finished scene. A won stage
 * then shows that the game's flow reaches the panels.
 */
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.UI.Panels;
using ChainFall.Scenes;

namespace ChainFall.Game.Tests.UI;

public class UiSceneTests
{
    [Fact]
    public void TheUiSceneBindsEveryPanelInactiveOnesTooAndOpensOnlyThoseAuthoredActive()
    {
        using var ui = new UiFixture(GameFixture.Levels([GameFixture.ShortRow()], [GameFixture.ShortRow()]));
        Assert.Equal(
            new[] { "TopPanel", "BottomPanel", "BannerPanel", "LevelPanel", "InterstagePanel", "TutorialPanel", "LoosePanel", "VictoryPanel", "MainPanel", "DevPanel" },
            ui.Panels.Panels.Select(p => p.GetType().Name));
        // Showing keeps the order of its arguments and drops inactive panels, so the last three
        // asked about must be missing from the string.
        Assert.Equal("TopPanel BottomPanel BannerPanel LevelPanel",
            ui.Showing(typeof(TopPanel), typeof(BottomPanel), typeof(BannerPanel), typeof(LevelPanel), typeof(InterstagePanel), typeof(MainPanel), typeof(DevPanel)));
        Assert.Equal(0f, ui.Panel<MainPanel>().Group.Alpha);
        Assert.Equal(1f, ui.Panel<TopPanel>().Group.Alpha);
        ui.StepSeconds(2f);
        Assert.DoesNotContain(ui.Game.Host.Runtime.Log.RecentLines(), l => l.Contains("threw"));
    }

    [Fact]
    public void LoadedOnTopOfTheGameSceneTheUiSceneGetsItsOwnScopeInsideTheGamesAndRoutesItsFlow()
    {
        using var game = new GameFixture(GameFixture.Levels([GameFixture.ShortRow(), GameFixture.ShortRow()], [GameFixture.ShortRow()]));
        UiScene? loaded = null;
        UiScene.Register(game.Host.Runtime, () => game.Game.Scope, developmentBuild: false, ui => loaded = ui);
        var load = game.Host.Runtime.Scenes.LoadAdditiveAsync(UiScene.SceneName);
        Assert.True(game.Host.StepUntil(() => load.IsDone, 10));
        Assert.NotNull(loaded);
        // Declared after the game, the UI is disposed before it, while the parent scope still
        // exists.
        using var ui = loaded;
        Assert.Equal("UI", ui.Scene.Name);
        Assert.Same(game.Game.Scope, ui.Scope.Parent);
        Assert.Same(game.Flow, ui.Scope.Resolve<ChainFall.Game.Services.GameFlowService>());
        Assert.Contains(ui.Scene.RootObjects, r => r.Name == "MainCanvas");

        game.StepSeconds(1f);
        game.Flow.StageWin();
        Assert.True(ui.Panels.Get<InterstagePanel>().IsShown);
    }
}
