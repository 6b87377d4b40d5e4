/*
 * Plays whole stages in simulated time: a BotPlayer drags the ball, the physics topple the
 * dominoes, and the flow service reports the outcome through events. Record turns those events
 * into a list of strings, which the tests use both as the condition to wait for and as the order
 * to check. The waits are capped in frames, so a stage that never ends fails with the events heard
 * so far as its message.
 */
using System.Numerics;
using ChainFall.Game.Services;
using ChainFall.Launch;

namespace ChainFall.Game.Tests.Flow;

/// <summary>Stages played on real physics, the ball fired by drags on it through the engine's pointer.</summary>
public class StagePlayTests
{
    /// <summary>
    /// Subscribes after the fixture has started, so events raised during start-up are not in the
    /// list. A win has its own text, and Contains compares whole entries, so waiting for "stage
    /// changing (win)" is not satisfied by a lost stage.
    /// </summary>
    private static List<string> Record(GameFlowService flow)
    {
        var heard = new List<string>();
        flow.OnBallFired += (_, _) => heard.Add("fired");
        flow.OnNextTry += (_, _) => heard.Add("next try");
        flow.OnStageChanging += (_, e) => heard.Add(e.IsWin ? "stage changing (win)" : "stage changing");
        flow.OnLevelChanging += (_, e) => heard.Add(e.IsWin ? "level changing (win)" : "level changing");
        flow.OnStageChange += (_, _) => heard.Add("stage change");
        flow.OnLevelChange += (_, _) => heard.Add("level change");
        flow.OnLoose += (_, _) => heard.Add("loose");
        return heard;
    }

    [Fact]
    public void AWonStageSlidesTheCameraToTheNextWhichStartsPlayingWhenItArrives()
    {
        using var f = new GameFixture(GameFixture.Levels([GameFixture.ShortRow(), GameFixture.ShortRow()], [GameFixture.ShortRow()]));
        var heard = Record(f.Flow);
        var bot = f.Game.Add<BotPlayer>();
        Assert.True(f.Host.StepUntil(() => heard.Contains("stage changing (win)"), 60 * 15), string.Join(", ", heard));
        Assert.Equal(new[] { "fired", "stage changing (win)" }, heard);
        Assert.Equal(1, bot.Drags);
        Assert.All(f.Level.Grids[0].Cells, c => Assert.Equal("falledDomino", c.GameObject.Tag));
        var firstBall = f.Level.Ball!;
        Assert.True(firstBall.Transform.Position.Z < 7f, "the ball flew away from the drag, towards the row");

        var camera = f.Game.Camera.Transform;
        var start = camera.Position;
        // The win alone does not move on; the test has to ask for the next stage. From here both
        // grids are active until the camera arrives.
        f.Flow.StartNextStage();
        Assert.Equal(1, f.Level.CurrentStage);
        Assert.True(f.Level.Grids[1].GameObject.ActiveSelf);
        Assert.True(f.Level.Grids[0].GameObject.ActiveSelf, "the stage left stays in view until the camera has passed");
        Assert.Equal(-25f, f.Level.Ball!.Transform.Position.X);
        // Accepts the old ball as destroyed either already or after one further frame.
        Assert.True(firstBall.GameObject.IsDestroyed || f.Host.StepUntil(() => firstBall.GameObject.IsDestroyed, 1));

        f.StepSeconds(0.5f);
        // Half a second in, the camera must be part of the way along its 25 units, neither still
        // at the start nor already there.
        Assert.InRange(camera.Position.X - start.X, -20f, -5f);
        Assert.DoesNotContain("stage change", heard);
        // This brings the slide to 1.05 seconds, by which time the camera stands exactly 25 units
        // along and the stage change has been raised.
        f.StepSeconds(0.55f);
        Assert.Equal(start - new Vector3(25f, 0f, 0f), camera.Position);
        Assert.Equal("stage change", heard[^1]);
        Assert.False(f.Level.Grids[0].GameObject.ActiveSelf);

        // The second stage plays like the first: the bot's next drag wins the level.
        Assert.True(f.Host.StepUntil(() => heard.Contains("level changing (win)"), 60 * 15), string.Join(", ", heard));
        Assert.Equal(2, f.Flow.StepsPassed);
    }

    [Fact]
    public void AShotThatLeavesDominoesStandingGetsTheNextBallAndTheLastTryLosesTheStage()
    {
        using var f = new GameFixture(GameFixture.Levels([GameFixture.FarApart(tries: 2)], [GameFixture.ShortRow()]));
        var heard = Record(f.Flow);
        f.Game.Add<BotPlayer>();
        Assert.True(f.Host.StepUntil(() => heard.Contains("loose"), 60 * 30), string.Join(", ", heard));
        // Stage change is filtered out so that the comparison covers just the shots and their
        // outcome.
        Assert.Equal(new[] { "fired", "next try", "fired", "stage changing", "loose" }, heard.Where(h => h != "stage change"));
        Assert.Equal(2, f.Level.Balls.Count);
        Assert.True(f.Level.Balls[0].IsHiding);
        // Both shots failed, yet the count reads 1 once the stage is lost.
        Assert.Equal(1, f.Flow.MissShoot);
    }

    [Fact]
    public void WithoutTheSpawnDelayAFallHidesTheFiredBallAndTheNextBallIsPlayedThroughToTheLastTry()
    {
        var remote = new Services.Fakes.FakeRemoteConfig();
        // Set before the fixture is built, so the value is in place when the game starts.
        remote.Values["ballSpawnDelay"] = false;
        using var f = new GameFixture(GameFixture.Levels([GameFixture.FarApart(tries: 3)], [GameFixture.ShortRow()]), remote: remote);
        var heard = Record(f.Flow);
        f.Game.Add<BotPlayer>();
        // Either ending stops the wait, but the counts below still demand that three balls were
        // fired, with a next try between each pair.
        Assert.True(f.Host.StepUntil(() => heard.Contains("loose") || heard.Contains("level changing (win)"), 60 * 40), string.Join(", ", heard));

        Assert.Equal(3, heard.Count(h => h == "fired"));
        Assert.Equal(2, heard.Count(h => h == "next try"));
        Assert.Equal(3, f.Level.Balls.Count);                 // no ball after the last try
        Assert.All(f.Level.Balls, b => Assert.True(b.IsHiding || b.isFired));
    }
}
