using System.Text.Json;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Tests.UI;
using ChainFall.Game.UI.Panels;
using ChainFall.Scenes;
using ChainFall.Launch;
using ChainFall.Game.Tests.Flow;

namespace ChainFall.Tests.Launch;

/// <summary>The bot plays through the real panels, pressing their buttons through the pointer, and stops on a panel it cannot get past.</summary>
public class BotPanelTests
{
    private static readonly string Row = GameFixture.ShortRow();
    private const float Frame = 1f / 60f;

    private static (UiFixture ui, BotPlayer bot) Playing(string[][] levels, int balance = 0, bool payOnLoose = false, bool adReady = false)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(CrystalService.CollectedKey, balance);
        var remote = new FakeRemoteConfig();
        if (payOnLoose) remote.Values["payCrystalsOnLoose"] = true;
        var ui = new UiFixture(GameFixture.Levels(levels), prefs, remote: remote);
        if (adReady) ui.Game.Mediation.FireInterstitialReady();
        var bot = ui.Game.Game.Add<BotPlayer>();
        bot.Watch(ui.Ui);
        // The outcome comes before the bot has looked at the ball long enough to shoot.
        ui.Step();
        return (ui, bot);
    }

    /// <summary>Steps until <paramref name="done"/>; the seconds it took.</summary>
    private static float SecondsUntil(UiFixture ui, Func<bool> done, float limit = 20f)
    {
        var time = ui.Game.Host.Runtime.Time;
        float start = time.Time;
        Assert.True(ui.Game.Host.StepUntil(done, (int)(limit * 60)), "not within the limit");
        return time.Time - start;
    }

    private static List<string> Actions(UiFixture ui) => ui.Game.Events("service1.jsonl").Where(e => e.name == "Game_Over_Action")
        .Select(e => string.Join(":", e.parameters.EnumerateArray().Take(2).Select(p => p.GetProperty("value") is var v && v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText())))
        .ToList();

    [Theory]
    // Continuing for crystals is taken whenever the panel offers it, after a look of 1.5 s…
    [InlineData(150, true, false, "CoinsCont:30", 1.5f)]
    // …else the replay: with a video on offer as soon as its button wakes 2 s in,
    [InlineData(150, false, true, "Restart:150", 2f)]
    // and with nothing else on offer, when its button is awake from the start, after the same look.
    [InlineData(150, false, false, "Restart:150", 1.5f)]
    [InlineData(100, true, false, "Restart:100", 1.5f)]
    public void OnALostStageTheBotContinuesForCrystalsWhenThePanelOffersItElseItReplays(int balance, bool payOnLoose, bool adReady, string action, float after)
    {
        var (ui, bot) = Playing([[Row, Row]], balance, payOnLoose, adReady);
        using var _ = ui;
        int presses = ui.Pointer.Data.PressCount;
        ui.Game.Flow.StageLoose();
        var panel = ui.Panel<LoosePanel>();
        float took = SecondsUntil(ui, () => !panel.IsShown);
        Assert.InRange(took, after, after + 3 * Frame);
        Assert.Equal(presses + 1, ui.Pointer.Data.PressCount);
        Assert.Equal(new[] { action }, Actions(ui));
        Assert.False(ui.Game.Flow.IsPaused);
        Assert.Null(bot.Stopped);
    }

    [Fact]
    public void TheBotTapsTheLevelWonPanelASecondAfterItHasFadedInAndWaitsOutTheBetweenStagePause()
    {
        var (ui, bot) = Playing([[Row, Row], [Row]]);
        using var _ = ui;
        int presses = ui.Pointer.Data.PressCount;
        ui.Game.Flow.StageWin();
        // The pause moves on by itself once more than "interstageDelay" (2 s) has passed; the bot only waits.
        Assert.InRange(SecondsUntil(ui, () => ui.Game.Level.CurrentStage == 1), 2f, 2f + 3 * Frame);
        Assert.Equal(presses, ui.Pointer.Data.PressCount);

        ui.Game.Flow.StageWin();
        presses = ui.Pointer.Data.PressCount;
        // "endLevelDelay" (1 s), the fade-in (0.5 s), then a second's look: one tap, and the next level.
        Assert.InRange(SecondsUntil(ui, () => ui.Game.Flow.LevelsPassed == 1), 2.5f, 2.5f + 3 * Frame);
        Assert.Equal(presses + 1, ui.Pointer.Data.PressCount);
        Assert.Null(bot.Stopped);
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "no routing", "the stage-lost panel never opened: waited 1.0 s after the stage was lost" },
        { "curtain over the level-won panel", "the level-won panel's tap to continue cannot be reached at (270, 480): 'Curtain' lies over it" },
        { "curtain over the ball", "'Curtain' takes the press" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void APanelThatNeverOpensOrAButtonUnderSomethingElseStopsTheBotNamingIt(string fault, string said)
    {
        var (ui, bot) = Playing([[Row], [Row]]);
        using var _ = ui;
        if (fault == "no routing") ui.Ui.Flow.Enabled = false;
        else Curtain(ui.Ui.Scene);
        if (fault == "no routing") ui.Game.Flow.StageLoose();
        if (fault == "curtain over the level-won panel") ui.Game.Flow.StageWin();
        int presses = ui.Pointer.Data.PressCount;

        SecondsUntil(ui, () => bot.Stopped is not null);
        Assert.EndsWith(said, bot.Stopped);
        if (fault == "curtain over the ball") Assert.StartsWith("the ball cannot be reached at (", bot.Stopped);
        Assert.Equal(presses, ui.Pointer.Data.PressCount);     // nothing was pressed in vain
        Assert.Equal(0, ui.Game.Flow.LevelsPassed);
    }

    // A full-screen catcher of touches above the UI scene's canvas.
    private static void Curtain(Scene scene)
    {
        var root = new GameObject("Cover", null, scene);
        root.AddComponent<Canvas>().SortOrder = UiScene.SortOrder + 1;
        root.AddComponent<CanvasScaler>().ReferenceResolution = UiScene.Reference;
        UiKit.Box(root.Transform, "Curtain", Color.FromHex("#000000").WithAlpha(0.3f), raycast: true).Rect.Stretch();
    }
}
