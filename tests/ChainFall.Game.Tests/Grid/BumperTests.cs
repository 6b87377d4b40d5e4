/*
 * Compares how the ball rebounds from a bumper, a wall and a pillar, and checks the bumper's
 * strike count and band animation. The first test fires a real shot through AimFixture and
 * measures speeds; the second calls Activate directly, so no ball is involved.
 */
using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Tests.Ball;

namespace ChainFall.Game.Tests.Grid;

public sealed class BumperTests
{
    /// <summary>
    /// The ball fired square at an obstacle on the table: off a bumper it comes back with well over half its speed,
    /// off a wall or a pillar it dies, as it does on the table's rims.
    /// </summary>
    [Theory]
    [InlineData(ObstacleTemplates.Bumper, 0.5f, 0.85f)]
    [InlineData(ObstacleTemplates.Wall, 0f, 0.2f)]
    [InlineData(ObstacleTemplates.Pillar, 0f, 0.2f)]
    public void TheBallReboundsLivelyOffABumperOnlyAndDiesOnAWallOrAPillar(string obstacle, float lowest, float highest)
    {
        using var f = new AimFixture();
        f.Stage.LoadStage(StageText.Row(1, z0: -9f));
        var ball = f.CreateBall();
        // Subtracting the ball's own height puts the obstacle at table level, 3 units ahead on the
        // negative Z side, which is the way the shot travels.
        var placed = f.Stage.Holder.PrefabByName(obstacle)!.Instantiate(ball.Transform.Position + new Vector3(0f, -ball.Transform.Position.Y, -3f), Quaternion.Identity);
        var body = ball.GetComponent<Rigidbody>()!;

        f.Shoot(ball, new Vector2(0f, -103f));
        float incoming = 0f, rebound = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            f.Host.Step();
            // Peaks are kept for each direction over 60 frames, so the exact frame of impact does
            // not matter. A ball arriving at 10 and returning at 6 gives 0.6, inside the bumper's
            // range.
            incoming = MathF.Max(incoming, -body.Velocity.Z);
            rebound = MathF.Max(rebound, body.Velocity.Z);
        }

        // Checked before the division, because a ball that hardly moved would make the ratio
        // meaningless.
        Assert.True(incoming > 5f, $"the ball flew at {incoming}");
        Assert.InRange(rebound / incoming, lowest, highest);
        if (placed.GetComponent<Bumper>() is { } bumper) Assert.Equal(1, bumper.Strikes);
    }

    [Fact]
    public void ABumperCountsTheBallsStrikesUntilTheStageIsResetAndPopsItsBandBackToSize()
    {
        using var f = new AimFixture();
        var bumper = f.Stage.Holder.PrefabByName(ObstacleTemplates.Bumper + StageTemplates.DuskPostfix)!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Bumper>()!;
        var band = bumper.Transform.Find("Band")!;
        int heard = 0;
        bumper.OnStruck += (_, _) => heard++;

        bumper.Activate();
        bumper.Activate();
        Assert.Equal((2, 2), (bumper.Strikes, heard));
        Assert.Equal(Bumper.PopScale, band.LocalScale.Y);
        f.Host.StepSeconds(Bumper.PopTime + 0.1f);
        Assert.Equal(Vector3.One, band.LocalScale);

        bumper.Activate();
        // No frame runs between the strike and the reset, so Reset itself must restore the band's
        // size rather than leave it to the animation.
        bumper.Reset();
        Assert.Equal((0, Vector3.One), (bumper.Strikes, band.LocalScale));
    }
}
