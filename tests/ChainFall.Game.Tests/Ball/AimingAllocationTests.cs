using System.Numerics;
using ChainFall.Game.Tests.Grid;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Ball;

public sealed class AimingAllocationTests
{
    [Fact]
    public void SteadyAimingAllocatesNothingPerFrame()
    {
        using var f = new AimFixture();
        f.Stage.LoadStage(StageText.Row(8, z0: 3f));
        var ball = f.CreateBall();
        f.Host.StepSeconds(2f); // the dominoes settle and sleep, the trail shows
        f.Drag(ball, new Vector2(0f, -103f));

        // The finger wanders around the ball: the indicator, the bar and the predicted path follow every frame.
        var centre = f.ScreenOf(ball.Transform.Position);
        var path = new Vector2[240];
        for (int i = 0; i < path.Length; i++)
        {
            float a = i * 0.11f;
            path[i] = centre + new Vector2(MathF.Sin(a) * 45f, -20f - MathF.Abs(MathF.Cos(a)) * 50f);
        }
        for (int i = 0; i < 120; i++) { f.Pointer.PointerMove(path[i]); f.Host.Step(); }

        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 120; i < path.Length; i++) { f.Pointer.PointerMove(path[i]); f.Host.Step(); }
        });

        Assert.True(f.Indicator.Showed);
        Assert.True(f.Indicator.Trajectory!.FirstLine!.Enabled);
        Assert.Equal(0, allocated);
    }
}
