using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Settings;

namespace ChainFall.Game.Tests.Ball;

public sealed class DirectionIndicatorTests
{
    private const float Max = 1.08f; // the longest drag, by default

    private static float Alpha(AimFixture f) => f.Indicator.IndicatorRenderer!.SharedMaterial!.Color.A;

    [Fact]
    public void TheEndMarkerFollowsThePointerInTheFrameItMovesAndTheBarSpansFromStartToEnd()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        f.Drag(ball, new Vector2(-20f, -30f));
        var from = f.ScreenOf(ball.Transform.Position);

        f.Pointer.PointerMove(from + new Vector2(25f, -35f)); // no frame has passed yet
        var expected = f.Camera.ScreenToWorldPoint(new Vector3(from + new Vector2(25f, -35f), 20f));
        Assert.True(Vector3.Distance(expected, f.Indicator.EndPoint) < 1e-4f);
        Assert.Equal(new Vector2(25f, -35f).Length() * f.UnitsPerPixel, f.Indicator.GetDistance(), 4);

        f.Host.Step();
        var middle = f.Indicator.MiddleSprite!;
        Assert.Equal(f.Indicator.GetDistance() / AimingTemplates.BarUnit, middle.LocalScale.X, 4);
        // The bar's far end (one unit along its own x, before the stretch) lies on the end marker.
        var barEnd = middle.TransformPoint(new Vector3(AimingTemplates.BarUnit, 0f, 0f));
        Assert.True(Vector3.Distance(f.Indicator.EndPoint, barEnd) < 1e-3f, $"bar ends at {barEnd}, marker at {f.Indicator.EndPoint}");
        Assert.True(Vector3.Distance(f.Indicator.StartPoint, middle.Position) < 1e-4f);
        Assert.Equal(f.Indicator.EndPoint, f.Indicator.EndSprite!.Position);
    }

    [Fact]
    public void ADragBeyondTheMaximumLeavesTheEndMarkerOnTheCircleInThePointersDirection()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        f.Drag(ball, new Vector2(90f, -120f));

        var start = f.Indicator.StartPoint;
        var underPointer = f.Camera.ScreenToWorldPoint(new Vector3(f.Pointer.Position, 20f));
        var expected = start + Vector3.Normalize(underPointer - start) * Max;
        Assert.True(Vector3.Distance(expected, f.Indicator.EndPoint) < 1e-4f);
        Assert.Equal(Max, f.Indicator.GetDistance(), 4);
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
        f.Host.StepSeconds(0.5f + 1f / 60f);
        Assert.Equal(1f, Alpha(f));
        Assert.True(f.Indicator.Showed);

        f.Indicator.Hide();
        f.Host.StepSeconds(0.2f);
        f.Indicator.Show();
        f.Host.StepSeconds(0.1f);
        f.Indicator.Hide();
        f.Host.StepSeconds(0.5f + 1f / 60f);
        Assert.Equal(0f, Alpha(f));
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
        foreach (var sprite in f.Indicator.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true))
            Assert.Equal(colour, sprite.Color);
        var line = f.Indicator.Trajectory!.FirstLine!;
        Assert.Equal((colour.R, colour.G, colour.B), (line.StartColor.R, line.StartColor.G, line.StartColor.B));
    }

    [Fact]
    public void ANewBallMovesTheStartOverItAndKeepsTheEndPointUntilTheNextDrag()
    {
        using var f = new AimFixture();
        var first = f.CreateBall();
        f.Shoot(first, new Vector2(0f, -40f));
        var end = f.Indicator.EndPoint;

        var second = f.CreateBall(new Vector3(-3f, first.ResetPosition.Y, 6f));
        var sp = f.Camera.WorldToScreenPoint(second.Transform.Position);
        var over = f.Camera.ScreenToWorldPoint(sp with { Z = 20f });
        Assert.Same(second, f.Indicator.Ball);
        Assert.True(Vector3.Distance(over, f.Indicator.StartPoint) < 1e-4f);
        Assert.Equal(over, f.Indicator.StartSprite!.Position);
        Assert.Equal(end, f.Indicator.EndPoint);
    }
}
