/*
 * Checks the aiming display: where the start marker, end marker and bar sit, how pixels of drag
 * become shot strength, and how the display fades, takes its colour and moves to a new ball.
 * Pointer moves update the strength and end point at once, while the sprites are checked after a
 * step. The markers lie at depth 20 in front of the camera and not at the ball itself, so expected
 * positions go through the screen and back into the world.
 */
using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Ball.Templates;

namespace ChainFall.Game.Tests.Ball;

public sealed class DirectionIndicatorTests
{
    private const float Max = 1.08f; // the longest drag, by default

    /// <summary>
    /// Reads the material's alpha, which the fade changes. The tint set by SetColor is found in the
    /// renderer's Color instead.
    /// </summary>
    private static float Alpha(AimFixture f) => f.Indicator.IndicatorRenderer!.SharedMaterial!.Color.A;

    [Fact]
    public void TheEndMarkerPointsAwayFromThePointerAsFarAsTheShotIsStrongAndTheBarSpansFromStartToEnd()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        f.Drag(ball, new Vector2(-20f, -30f));
        var from = f.ScreenOf(ball.Transform.Position);
        var pull = new Vector2(60f, -80f); // 100 px of the reference canvas

        f.Pointer.PointerMove(from + pull); // no frame has passed yet
        // The pull is 100 px long, 80 more than the weakest shot, out of a range of 192 - 20 =
        // 172. The strength is therefore about 0.663.
        float strength = 0.3f + 0.78f * 80f / 172f;
        Assert.Equal(strength, f.Indicator.GetDistance(), 4);
        // Mirrors the pointer through the ball on the screen. The end marker lies on the line from
        // the start towards this point, at a distance equal to the strength.
        var opposite = f.Camera.ScreenToWorldPoint(new Vector3(from - pull, 20f));
        var expected = f.Indicator.StartPoint + Vector3.Normalize(opposite - f.Indicator.StartPoint) * strength;
        Assert.True(Vector3.Distance(expected, f.Indicator.EndPoint) < 1e-4f, $"end at {f.Indicator.EndPoint}, expected {expected}");
        var endOnScreen = f.ScreenOf(f.Indicator.EndPoint);
        // A dot product under -0.999 allows about 2.5 degrees of deviation from the exact
        // opposite.
        Assert.True(Vector2.Dot(Vector2.Normalize(endOnScreen - from), Vector2.Normalize(pull)) < -0.999f, "the marker sits opposite the pointer");

        f.Host.Step();
        var middle = f.Indicator.MiddleSprite!;
        // The bar is BarUnit long before scaling, so this scale makes its length equal to the
        // strength.
        Assert.Equal(f.Indicator.GetDistance() / AimingTemplates.BarUnit, middle.LocalScale.X, 4);
        // The bar's far end (one unit along its own x, before the stretch) lies on the end marker.
        var barEnd = middle.TransformPoint(new Vector3(AimingTemplates.BarUnit, 0f, 0f));
        Assert.True(Vector3.Distance(f.Indicator.EndPoint, barEnd) < 1e-3f, $"bar ends at {barEnd}, marker at {f.Indicator.EndPoint}");
        Assert.True(Vector3.Distance(f.Indicator.StartPoint, middle.Position) < 1e-4f);
        Assert.Equal(f.Indicator.EndPoint, f.Indicator.EndSprite!.Position);
    }

    // Screen height; drag in reference pixels (scaled to that screen); the strength it reads.
    // 20 px is the weakest shot, a fifth of the view's height (192 px) the strongest; shorter drags read under the minimum.
    [Theory]
    [InlineData(960, 10f, 0.15f)]
    [InlineData(960, 20f, 0.3f)]
    [InlineData(960, 106f, 0.69f)]
    [InlineData(960, 192f, Max)]
    [InlineData(960, 400f, Max)]
    [InlineData(480, 106f, 0.69f)]
    [InlineData(1920, 106f, 0.69f)]
    [InlineData(1920, 192f, Max)]
    public void TheDragsLengthInReferencePixelsMapsLinearlyOntoTheShotsStrengthInAnyWindow(int height, float referencePixels, float strength)
    {
        using var f = new AimFixture();
        // The width keeps the 9:16 shape, for example 270 × 480, so only the scale differs between
        // windows.
        Engine.Hosting.Screen.Of(f.Host.Runtime).Resize(height * 9 / 16, height);
        var ball = f.CreateBall();
        // Turns reference pixels into real ones: 106 becomes 53 in a window 480 high and 212 in
        // one 1920 high, and both must read 0.69. Below 20 px the strength shrinks towards zero:
        // 10 px reads 0.15, half the minimum, and not the 0.255 that the upper line would give if
        // extended.
        f.Drag(ball, new Vector2(0f, -referencePixels * height / 960f));

        Assert.Equal(strength, f.Indicator.GetDistance(), 3);
        Assert.True(f.ScreenOf(f.Indicator.EndPoint).Y >= f.ScreenOf(ball.Transform.Position).Y, "pulled down, the marker points up the screen");
    }

    [Fact]
    public void TheIndicatorFadesInOnShowAndOutOnHideAndALateHideWins()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        var events = new List<string>();
        f.Indicator.OnShow += (_, _) => events.Add("show");
        f.Indicator.OnHide += (_, _) => events.Add("hide");
        Assert.Equal(0f, Alpha(f));

        f.Indicator.Show();
        // The fade takes half a second. One more frame makes sure that its end has been reached.
        f.Host.StepSeconds(0.5f + 1f / 60f);
        Assert.Equal(1f, Alpha(f));
        Assert.True(f.Indicator.Showed);

        f.Indicator.Hide();
        f.Host.StepSeconds(0.2f);
        // Each call interrupts the fade before it. If an earlier show kept running, it could pull
        // the alpha up again after the last hide.
        f.Indicator.Show();
        f.Host.StepSeconds(0.1f);
        f.Indicator.Hide();
        f.Host.StepSeconds(0.5f + 1f / 60f);
        Assert.Equal(0f, Alpha(f));
        // A call that cuts a fade short still raises its event, once and in order.
        Assert.Equal(["show", "hide", "show", "hide"], events);
        Assert.False(f.Indicator.Showed);
    }

    [Fact]
    public void TheSchemeColourTintsTheWholeIndicatorAndThePredictedPath()
    {
        using var f = new AimFixture();
        f.Stage.LoadStage(Grid.StageText.Row(1, z0: -9f));
        var ball = f.CreateBall();
        var colour = new Color(0.2f, 0.9f, 0.4f);
        f.Indicator.SetColor(colour);
        f.Drag(ball, new Vector2(0f, -60f));

        Assert.Equal(colour, f.Indicator.IndicatorRenderer!.Color);
        // Inactive children are included, so a sprite that is switched off during this drag cannot
        // keep an old colour.
        foreach (var sprite in f.Indicator.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true))
            Assert.Equal(colour, sprite.Color);
        var line = f.Indicator.Trajectory!.FirstLine!;
        // Alpha is left out, since only the line's hue has to follow the scheme.
        Assert.Equal((colour.R, colour.G, colour.B), (line.StartColor.R, line.StartColor.G, line.StartColor.B));
    }

    [Fact]
    public void ANewBallMovesTheStartOverItAndKeepsTheEndPointUntilTheNextDrag()
    {
        using var f = new AimFixture();
        var first = f.CreateBall();
        f.Shoot(first, new Vector2(0f, -40f));
        var end = f.Indicator.EndPoint;

        // Takes the height of the first ball and another place on the table. CreateBall also hands
        // the new ball to the indicator and steps a frame.
        var second = f.CreateBall(new Vector3(-3f, first.ResetPosition.Y, 6f));
        var sp = f.Camera.WorldToScreenPoint(second.Transform.Position);
        // Keeps the ball's screen position but replaces its depth with 20, which gives the point
        // on the marker layer that covers the ball.
        var over = f.Camera.ScreenToWorldPoint(sp with { Z = 20f });
        Assert.Same(second, f.Indicator.Ball);
        Assert.True(Vector3.Distance(over, f.Indicator.StartPoint) < 1e-4f);
        Assert.Equal(over, f.Indicator.StartSprite!.Position);
        Assert.Equal(end, f.Indicator.EndPoint);
    }
}
