using System.Numerics;
using ChainFall.Game.Ball;
using ChainFall.Game.Tests.Grid;

namespace ChainFall.Game.Tests.Ball;

public sealed class TrailTests
{
    /// <summary>
    /// The absolute parts are summed, so direction does not matter: (2, 0, -1) gives 3 and 0.1, (3,
    /// -2, 2) gives 7 and 0.5, and 12 gives no more than that.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, -1f, 0f, 0f)]    // a speed sum of 2: invisible
    [InlineData(2f, 0f, -1f, 0.1f)]
    [InlineData(3f, -2f, 2f, 0.5f)]  // 7: as visible as the trail gets
    [InlineData(-12f, 0f, 0f, 0.5f)]
    public void TheTrailWantsMoreAlphaTheFasterTheBallGoes(float x, float y, float z, float alpha)
    {
        Assert.Equal(alpha, Trail.TargetAlpha(new Vector3(x, y, z)), 5);
    }

    [Fact]
    public void ANewBallHasNoTrailForASecondThenItFollowsTheBallAtItsHeightAndShowsItsSpeed()
    {
        using var f = new AimFixture();
        f.Stage.LoadStage(StageText.Row(1, z0: -9f));
        var ball = f.CreateBall();
        var trail = f.Stage.Trail;
        Assert.False(trail.IsShown);
        // Opaque white at the new ball, then one frame of easing towards nothing at 15 a second: 1 − 15 ÷ 60.
        Assert.Equal(0.75f, trail.Material!.Color.A, 4);

        f.Host.StepSeconds(0.9f);
        Assert.False(trail.IsShown);
        f.Host.StepSeconds(0.2f);
        Assert.True(trail.IsShown);
        Assert.True(trail.Material.Color.A < 0.01f, "a waiting ball leaves no trail");

        f.Shoot(ball, new Vector2(0f, -200f));
        f.Host.StepSeconds(0.3f);
        var p = ball.Transform.Position;
        Assert.Equal(new Vector3(p.X, -0.4f, p.Z), trail.Transform.Position);
        var v = ball.Rigidbody!.Velocity;
        Assert.True(MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z) > 7f, $"the ball rolls at {v}");
        Assert.InRange(trail.Material.Color.A, 0.45f, 0.5f);
    }
}

/// <summary>The trail in the game scene as the program builds it, driven by the game flow.</summary>
public sealed class TrailFlowTests
{
    [Fact]
    public void TheTrailIsOffWhileAStageOrLevelIsBeingSwitchedAndOnAgainOnceItHas()
    {
        string row = Flow.GameFixture.ShortRow();
        using var game = new Flow.GameFixture(Flow.GameFixture.Levels([row, row], [row]));
        var trail = game.Game.Scope.Resolve<Trail>();
        game.StepSeconds(1.2f);
        Assert.True(trail.IsShown);

        game.Flow.StageWin(); // a further stage: the stage is changing
        Assert.False(trail.IsShown);
        game.Flow.StartNextStage();
        game.StepSeconds(0.5f); // the camera is still sliding
        Assert.False(trail.IsShown);
        Assert.True(game.Host.StepUntil(() => trail.IsShown, 120));
        Assert.Equal(1, game.Level.CurrentStage);

        game.Flow.StageWin(); // the level's last stage: the level is changing
        Assert.False(trail.IsShown);
        game.Flow.StartNextLevel();
        Assert.True(trail.IsShown);
    }
}
