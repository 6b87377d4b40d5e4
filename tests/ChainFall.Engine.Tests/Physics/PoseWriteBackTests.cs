using System.Numerics;
using ChainFall.Engine.Physics;

namespace ChainFall.Engine.Tests.Physics;

/// <summary>
/// An awake body writes its pose to its transform after every step unless it moved less than 1e-5 since the
/// pose last written: a body at rest trembles by millionths, a slowly sliding one must still be seen to move.
/// </summary>
public class PoseWriteBackTests
{
    private static (PhysicsStage stage, Rigidbody ball) FloatingBall(float speed)
    {
        var stage = new PhysicsStage();
        stage.World.Gravity = Vector3.Zero;
        var ball = stage.Ball(new Vector3(0f, 10f, 0f));
        stage.Host.Step();
        ball.Velocity = new Vector3(speed, 0f, 0f);
        return (stage, ball);
    }

    [Fact]
    public void ABodyMovingFiveHundredThousandthsAStepIsWrittenBackEveryStep()
    {
        // 0.003 units a second is 5e-5 a step at 60 steps a second: five times the tolerance.
        var (stage, ball) = FloatingBall(0.003f);
        for (int i = 0; i < 10; i++)
        {
            stage.Host.Step();
            Assert.Equal(ball.Position.X, ball.Transform.Position.X, 1e-7f);
        }
        Assert.InRange(ball.Transform.Position.X, 4e-4f, 6e-4f);
    }

    [Fact]
    public void ATremorBelowTheToleranceIsNotWrittenUntilItAddsUpToMore()
    {
        // 1.2e-4 units a second is 2e-6 a step: the transform waits until the body is more than 1e-5 away.
        var (stage, ball) = FloatingBall(1.2e-4f);
        float start = ball.Transform.Position.X;
        stage.Host.Step();
        Assert.Equal(start, ball.Transform.Position.X);
        Assert.True(ball.Position.X > start, "the body itself moved");

        bool followed = false;
        for (int i = 0; i < 10; i++)
        {
            stage.Host.Step();
            Assert.InRange(ball.Position.X - ball.Transform.Position.X, 0f, 1e-5f);
            followed |= ball.Transform.Position.X != start;
        }
        Assert.True(followed, "after 2e-5 of drift the transform followed");
    }
}
