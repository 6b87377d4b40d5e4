/*
 * Checks how a drag becomes a shot: direction and speed on release, the clamp at the maximum,
 * cancelling below the minimum, and the way back to waiting through Reset. AimFixture turns pixel
 * offsets into pointer events, and the ball and the indicator react to them. The two states show
 * in the components: a waiting ball is kinematic with an enlarged trigger, a fired one is dynamic
 * with a solid collider of its own radius. Velocities are read straight after Shoot, before a step
 * lets physics change them.
 */
using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;

namespace ChainFall.Game.Tests.Ball;

public sealed class ClickBallShotTests
{
    private const float Max = 1.08f; // the longest drag, by default

    // Pixel offsets of the pointer from the ball when it is released (screen y up: negative is towards the player).
    [Theory]
    // The fixture's screen is the 540 × 960 reference: 20 px is the weakest shot (0.3), 192 px the strongest (1.08).
    [InlineData(0f, -40f, 0.3907f)]
    [InlineData(30f, -45f, 0.4546f)]
    [InlineData(-25f, -20f, 0.3545f)]
    [InlineData(-90f, -120f, 0.8895f)]
    public void APullBackShotFliesAwayFromThePointerAsFastAsTheDragIsLongTimesTheBallSpeed(float dx, float dy, float drag)
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        var start = ball.Transform.Position;
        int fired = 0;
        ball.OnFired += (_, _) => fired++;

        f.Shoot(ball, new Vector2(dx, dy));

        // The whole length of the drag counts, not just its vertical part. (30, -45) is 54.08 px
        // long, which gives 0.3 + 0.78 × 34.08 / 172 = 0.4546.
        Assert.Equal(drag, f.Indicator.GetDistance(), 3);
        // The direction is taken in the world, on the horizontal plane through the ball: from the
        // point under the pointer to the ball's start. Perspective makes this differ from the
        // direction on the screen.
        var away = start - f.OnPlane(f.Pointer.Position, start.Y);
        // For the first row the speed is 0.3907 × 12.5, about 4.88 units a second.
        var expected = Vector3.Normalize(away) * f.Indicator.GetDistance() * AimFixture.BallSpeed;
        AssertVelocity(expected, ball.Rigidbody!.Velocity);
        Assert.Equal(1, fired);
        Assert.True(ball.isFired);
        Assert.False(ball.Rigidbody.IsKinematic);
        var collider = ball.GetComponent<SphereCollider>()!;
        // Firing turns the large trigger into a solid collider of the ball's real size. Otherwise
        // the ball would pass through things and react to them from too far away.
        Assert.False(collider.IsTrigger);
        Assert.Equal(BallTemplate.Radius, collider.Radius);
        Assert.False(f.Indicator.Showed);
    }

    [Fact]
    public void ADragPastTheMaximumShootsExactlyAsHardAsOneOfTheMaximum()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        f.Shoot(ball, new Vector2(0f, -300f));

        Assert.Equal(Max, f.Indicator.GetDistance(), 4);
        // 300 px is well past the 192 px limit, so the strength stays at 1.08 and the speed at
        // 13.5.
        Assert.Equal(Max * AimFixture.BallSpeed, ball.Rigidbody!.Velocity.Length(), 3);
        Assert.True(ball.Rigidbody.Velocity.Z < 0f, "pulled towards the player, the ball flies up the table");
    }

    [Fact]
    public void ADragShorterThanTheMinimumCancelsTheShotAndTheBallCanBeDraggedAgain()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        int fired = 0;
        ball.OnFired += (_, _) => fired++;

        f.Shoot(ball, new Vector2(0f, -15f)); // 15 px is past the drag threshold but short of the weakest shot's 20
        f.Host.Step();

        Assert.Equal(0, fired);
        Assert.False(ball.isFired);
        // A cancelled drag leaves the ball exactly as it was while waiting: kinematic, still, and
        // with the wide trigger that lets it be picked up again.
        Assert.True(ball.Rigidbody!.IsKinematic);
        Assert.Equal(Vector3.Zero, ball.Rigidbody.Velocity);
        var collider = ball.GetComponent<SphereCollider>()!;
        Assert.True(collider.IsTrigger);
        Assert.Equal(3f * BallTemplate.Radius, collider.Radius, 5);
        Assert.False(f.Indicator.Showed);
        Assert.Equal(["selection"], f.Haptics.Pulses); // the drag began; nothing was fired

        f.Shoot(ball, new Vector2(0f, -40f));
        Assert.Equal(1, fired);
        // One pulse is left from the cancelled drag. The second shot adds two, for its start and
        // its release.
        Assert.Equal(["selection", "selection", "selection"], f.Haptics.Pulses);
    }

    [Fact]
    public void AReleaseWhosePointerRayMissesTheTableFiresAShotWithoutVelocity()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        int fired = 0;
        ball.OnFired += (_, _) => fired++;

        // Far above the top of the screen the pointer's ray points above the horizon.
        f.Shoot(ball, new Vector2(0f, 6000f));

        // When the ray misses the plane, the method returns the start point. The pull then has no
        // length, and the velocity must come out as exactly zero instead of an invalid direction.
        Assert.Equal(ball.StartPoint, ball.ScreenToPlaneSpace());
        Assert.Equal(1, fired);
        Assert.True(ball.isFired);
        Assert.False(ball.Rigidbody!.IsKinematic);
        Assert.Equal(Vector3.Zero, ball.Rigidbody.Velocity);
    }

    [Fact]
    public void APressAnywhereWithinThreeBallRadiiTakesTheDrag()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        // Two and a half radii lie outside the visible ball but inside the waiting trigger of
        // three.
        var beside = ball.Transform.Position + new Vector3(2.5f * BallTemplate.Radius, 0f, 0f);
        var from = f.ScreenOf(beside);
        f.Pointer.PointerDown(from);
        f.Pointer.PointerMove(from + new Vector2(0f, -40f));

        // No frame has run since the press: the pointer calls alone start the drag and show the
        // indicator.
        Assert.True(f.Indicator.Showed);
        f.Pointer.PointerUp(f.Pointer.Position);
        Assert.True(ball.isFired);
    }

    [Fact]
    public void DragsAfterTheShotAreIgnored()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        f.Shoot(ball, new Vector2(0f, -40f));
        var velocity = ball.Rigidbody!.Velocity;
        int fired = 0;
        ball.OnFired += (_, _) => fired++;

        // The fired ball is small again and flying, so a drag is handed to it directly.
        var data = f.Pointer.Data;
        // The handlers are called in the order of a real drag. None of them may touch the
        // indicator, the fired event or the velocity once the ball has been shot.
        ball.OnBeginDrag(data);
        ball.OnDrag(data);
        ball.OnEndDrag(data);

        Assert.False(f.Indicator.Showed);
        Assert.Equal(0, fired);
        Assert.Equal(velocity, ball.Rigidbody.Velocity);
    }

    [Fact]
    public void AResetPutsAFiredBallBackToWaitingWhereItFirstStood()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        var first = ball.Transform.Position;
        f.Shoot(ball, new Vector2(0f, -40f));
        f.Host.StepSeconds(0.5f);
        // Confirms that the ball has left its place, so that the reset has something to undo.
        Assert.NotEqual(first, ball.Transform.Position);

        ball.Hide();
        // Stops in the middle of the fade, so Reset also has to bring back the look of the ball
        // and not just its position.
        f.Host.StepSeconds(2f);
        ball.Reset();
        Assert.Equal(first, ball.Transform.Position);
        var look = ball.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.True(look.Enabled);
        Assert.Equal(1f, look.Material!.Color.A);
        Assert.Equal(first, ball.ResetPosition);
        Assert.False(ball.isFired);
        Assert.True(ball.Rigidbody!.IsKinematic);
        Assert.True(ball.GetComponent<SphereCollider>()!.IsTrigger);

        var elsewhere = first + new Vector3(2f, 0f, 0f);
        // A reset to a given place moves the start point only. ResetPosition keeps the place of
        // the ball's first frame.
        ball.Reset(elsewhere);
        Assert.Equal(elsewhere, ball.StartPoint);
        Assert.Equal(first, ball.ResetPosition);
    }

    [Fact]
    public void ABallThatHasNotHadItsFirstFrameHasAZeroResetPosition()
    {
        using var f = new AimFixture();
        // Made through the factory directly, because CreateBall already steps a frame, and that
        // first frame is what records the reset position.
        var ball = f.Scope.Resolve<ClickBall.Factory>().Create();
        Assert.Equal(Vector3.Zero, ball.ResetPosition);
        f.Host.Step();
        Assert.Equal(BallTemplate.SpawnPosition, ball.ResetPosition);
    }

    private static void AssertVelocity(Vector3 expected, Vector3 actual)
    {
        // Compared by component to three decimals, as the expected value is computed by another
        // route and may differ by rounding.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
