using ChainFall.Game.Tests.Flow;
using ChainFall.Game.UI.Panels;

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
        Assert.Equal("TopPanel BottomPanel BannerPanel LevelPanel",
            ui.Showing(typeof(TopPanel), typeof(BottomPanel), typeof(BannerPanel), typeof(LevelPanel), typeof(InterstagePanel), typeof(MainPanel), typeof(DevPanel)));
        Assert.Equal(0f, ui.Panel<MainPanel>().Group.Alpha);
        Assert.Equal(1f, ui.Panel<TopPanel>().Group.Alpha);
        ui.StepSeconds(2f);
        Assert.DoesNotContain(ui.Game.Host.Runtime.Log.RecentLines(), l => l.Contains("threw"));
    }
}
