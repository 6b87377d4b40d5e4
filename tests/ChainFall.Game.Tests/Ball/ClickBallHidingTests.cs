/*
 * Checks the timeline that ClickBall.Hide starts and what may interrupt it. The mass drops to zero
 * after 0.1 s, shadows stop after 1 s, a fade runs until 3 s, and then the ball is no longer drawn
 * or solid. FiredBall supplies a ball that has just been shot, together with its fixture, which
 * the calling test must dispose. The last test reaches the same timeline through the grid, which
 * hides the ball by itself.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Tests.Grid;

namespace ChainFall.Game.Tests.Ball;

public sealed class ClickBallHidingTests
{
    /// <summary>
    /// Being a record, it compares by value, so one assertion can check the whole state.
    /// </summary>
    private sealed record Look(float Mass, bool CastsShadows, float Alpha, bool Drawn, bool Solid, bool Kinematic);

    private static Look LookOf(ClickBall ball)
    {
        var renderer = ball.GetComponent<MeshRenderer>()!;
        return new Look(ball.Rigidbody!.Mass, renderer.CastShadows, renderer.Material!.Color.A, renderer.Enabled,
            ball.GetComponent<SphereCollider>()!.Enabled, ball.Rigidbody.IsKinematic);
    }

    /// <summary>
    /// The fixture is handed over undisposed, since the ball lives in its scene. Callers bind it to
    /// a using variable at once.
    /// </summary>
    private static (AimFixture f, ClickBall ball) FiredBall()
    {
        var f = new AimFixture();
        f.Stage.LoadStage(StageText.Row(1, z0: -9f));
        var ball = f.CreateBall();
        f.Shoot(ball, new Vector2(0f, -47f));
        f.Host.Step();
        return (f, ball);
    }

    [Fact]
    public void AHiddenBallDropsItsMassAfterTheTimerThenStopsCastingShadowsFadesAndSwitchesOff()
    {
        var (f, ball) = FiredBall();
        using var _ = f;
        var other = f.CreateBall(new Vector3(3f, BallTemplate.Radius, 7.5f));
        float timer = 0.1f;
        ball.Hide();

        var seen = new List<(float at, Look look)>();
        // Times since Hide, chosen just before and just after each change at 0.1, 1 and 3 seconds,
        // with 2 as the middle of the fade.
        foreach (var at in new[] { timer - 0.05f, timer + 0.05f, 0.95f, 1.05f, 2f, 2.95f, 3.05f })
        {
            // StepSeconds takes a duration, so the previous sample's time is subtracted: from 0.15
            // to 0.95 it steps 0.8 s.
            f.Host.StepSeconds(at - (seen.Count == 0 ? 0f : seen[^1].at));
            seen.Add((at, LookOf(ball)));
        }

        Assert.Equal(BallTemplate.Mass, seen[0].look.Mass);
        Assert.Equal(0f, seen[1].look.Mass);
        Assert.True(seen[2].look.CastsShadows);
        Assert.Equal(1f, seen[2].look.Alpha);
        Assert.False(seen[3].look.CastsShadows);
        // Half-way through a two-second fade with the default out-quadratic easing: 1 − 0.75.
        Assert.Equal(0.25f, seen[4].look.Alpha, 0.03f);
        // Shortly before the end the ball is almost transparent but still drawn and solid. The
        // switch-off waits for the fade to finish.
        Assert.True(seen[5].look is { Drawn: true, Solid: true });
        Assert.Equal(new Look(0f, false, 0f, Drawn: false, Solid: false, Kinematic: true), seen[6].look);
        // Contacts end because the collider is disabled. The body's own collision detection stays
        // on.
        Assert.True(ball.Rigidbody!.DetectCollisions);
        Assert.Equal(1f, other.GetComponent<MeshRenderer>()!.Material!.Color.A); // each ball fades its own copy
    }

    [Fact]
    public void HidingTwiceStartsOneFadeAndOneMassRoutine()
    {
        var (f, ball) = FiredBall();
        using var _ = f;
        ball.Hide();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0f, ball.Rigidbody!.Mass);
        // Restoring the mass by hand sets a trap: a second mass routine would bring it to zero
        // again within the next half second.
        ball.Rigidbody.Mass = BallTemplate.Mass;

        ball.Hide();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(BallTemplate.Mass, ball.Rigidbody.Mass);
        f.Host.StepSeconds(2.05f); // 3.05 s after the first call: off, not half-way through a second fade
        Assert.False(ball.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void KillingTheHideAnimationLeavesTheBallWhereTheFadeWas()
    {
        var (f, ball) = FiredBall();
        using var _ = f;
        ball.Hide();
        f.Host.StepSeconds(2f);
        // Two seconds in, the fade is half-way. Killing it must neither jump to the end nor
        // rewind.
        ball.KillAnim();
        float alpha = ball.GetComponent<MeshRenderer>()!.Material!.Color.A;
        f.Host.StepSeconds(2f);

        Assert.Equal(alpha, ball.GetComponent<MeshRenderer>()!.Material!.Color.A);
        Assert.True(ball.GetComponent<MeshRenderer>()!.Enabled);
        // Makes sure the kill came in mid-fade. At 0 or 1 the alpha might have stayed the same
        // without it.
        Assert.True(alpha is > 0f and < 1f);
    }

    [Fact]
    public void KillingEveryTweenOfTheBallStopsItsFadeAsTheLevelServiceClearsIt()
    {
        var (f, ball) = FiredBall();
        using var _ = f;
        ball.Hide();
        f.Host.StepSeconds(2f);
        var renderer = ball.GetComponent<MeshRenderer>()!;
        float alpha = renderer.Material!.Color.A;

        // A count above zero shows that the fade is registered under the ball's GameObject, which
        // is how a caller without access to the ball's own tween can find it.
        Assert.True(Tweens.KillAll(ball.GameObject) > 0);
        f.Host.StepSeconds(2f);
        Assert.Equal(alpha, renderer.Material.Color.A);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void ABallDestroyedWhileItFadesIsLeftAlone()
    {
        var (f, ball) = FiredBall();
        using var _ = f;
        ball.Hide();
        f.Host.StepSeconds(1.5f);
        GameObject.Destroy(ball.GameObject);
        // Runs past the 3 s mark, where the end of the fade would have switched off components of
        // the destroyed ball.
        f.Host.StepSeconds(2f);
        Assert.True(ball.IsDestroyed);
        Assert.DoesNotContain(f.Host.Runtime.Log.RecentLines(), l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void ABallShotIntoARowOfDominoesIsHiddenByTheGridOnceTheyFall()
    {
        using var f = new AimFixture();
        var grid = f.Stage.LoadStage(StageText.Row(6, z0: 3f));
        f.Host.StepSeconds(0.5f);
        var ball = f.CreateBall();
        // The test itself passes the shot on to the grid, which later calls for the hiding.
        ball.OnFired += (_, _) => grid.BallFired();

        f.Shoot(ball, new Vector2(0f, -103f));
        Assert.True(f.Host.StepUntil(() => ball.IsHiding, 120), "the ball reached the dominoes within two seconds");
        float hidAt = f.Host.Time.Time;
        Assert.True(grid.FallenCount > 0);
        Assert.True(f.Host.StepUntil(() => ball.Rigidbody!.Mass == 0f, 60));
        // The mass timer runs from the moment of hiding, not from the shot. The tolerance is one
        // and a half frames, as the condition is checked once a frame.
        Assert.Equal(0.1f, f.Host.Time.Time - hidAt, 1.5f / 60f);
    }
}
