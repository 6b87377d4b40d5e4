using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Ball;

/// <summary>
/// The ball stands 5 units in front of a wall; a drag straight down the screen aims straight at it, so
/// the cast touches it 5 − 0.35 = 4.65 units out, square on.
/// </summary>
public sealed class TrajectoryPreviewTests
{
    private const float ToContact = 4.65f;
    private static readonly Color Scheme = new(1f, 0.5f, 0.1f, 1f);

    /// <summary>
    /// The tag decides whether the preview may show a bounce, and the remote config supplies
    /// tunable values such as the line width, so a test passes in only the one it varies. The
    /// colour is set before any drag, so the alpha checks can be made against Scheme.
    /// </summary>
    private static (AimFixture f, ClickBall ball, GameObject wall) Aiming(string wallTag = "wall", FakeRemoteConfig? remote = null)
    {
        var f = new AimFixture(remote);
        var ball = f.CreateBall();
        var wall = new GameObject("Wall") { Tag = wallTag };
        // The centre is 5.25 away and the box is 0.5 deep, which puts the near face 5.25 − 0.25 =
        // 5 units from the ball.
        wall.Transform.Position = ball.Transform.Position + new Vector3(0f, 0.5f, -5.25f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.5f);
        f.Indicator.SetColor(Scheme);
        return (f, ball, wall);
    }

    private static LineRenderer First(AimFixture f) => f.Indicator.Trajectory!.FirstLine!;
    private static LineRenderer Second(AimFixture f) => f.Indicator.Trajectory!.SecondLine!;

    // Drag in pixels; where the first line ends (units from the ball); the bounce line's length, or 0 when none
    // is shown; the lines' alpha. With the shipped response curve: 15 px is under the shortest shot (20 px) and
    // stops short of the wall, unseen; 21 px, just past the weakest shot, shows at about 0.6; 103 px reaches the wall, with too
    // little to spare for a bounce; a full drag (192 px) bounces, opaque.
    [Theory]
    [InlineData(15f, 1.092f, 0f, 0f)]
    [InlineData(21f, 1.595f, 0f, 0.6023f)]
    [InlineData(103f, ToContact, 0f, 0.793f)]
    [InlineData(200f, ToContact, 3.035f, 1f)]
    public void TheLinesGrowWithTheDragStopAtTheContactAndAppearOnceTheDragIsAShot(float pixels, float firstEnd, float bounce, float alpha)
    {
        var (f, ball, _) = Aiming();
        using var _ = f;
        f.Drag(ball, new Vector2(0f, -pixels));

        var p = ball.Transform.Position;
        var first = First(f);
        Assert.True(first.Enabled);
        AssertNear(p + new Vector3(0f, 0f, -0.5f), first.GetPosition(0));
        AssertNear(p + new Vector3(0f, 0f, -firstEnd), first.GetPosition(1));
        Assert.Equal(Rounded(Scheme.WithAlpha(alpha)), Rounded(first.StartColor));
        Assert.Equal(Rounded(Scheme.WithAlpha(alpha)), Rounded(first.EndColor));
        Assert.Equal(0.35f, first.StartWidth, 5); // the remote 0.1 times the template's 3.5

        var second = Second(f);
        Assert.Equal(bounce > 0f, second.Enabled);
        if (bounce > 0f)
        {
            var contact = p + new Vector3(0f, 0f, -ToContact);
            AssertNear(contact, second.GetPosition(0));
            AssertNear(contact + new Vector3(0f, 0f, bounce), second.GetPosition(1)); // mirrored off the wall's face
            Assert.Equal(Rounded(Scheme.WithAlpha(alpha)), Rounded(second.StartColor));
            Assert.Equal(Scheme.WithAlpha(0f), second.EndColor);
        }
        Assert.Equal("Wall", f.Indicator.Trajectory!.hitObject!.GameObject.Name);
    }

    [Theory]
    [InlineData(GameGrid.DominoTag)]
    [InlineData(Bomb.BombTag)]
    public void NoBounceIsShownOffDominoesAndBombsHoweverLongTheDrag(string tag)
    {
        var (f, ball, _) = Aiming(tag);
        using var _ = f;
        f.Drag(ball, new Vector2(0f, -200f));
        Assert.True(First(f).Enabled);
        Assert.False(Second(f).Enabled);
    }

    [Fact]
    public void AimingIntoEmptySpaceKeepsTheLinesOfTheLastHit()
    {
        var (f, ball, _) = Aiming();
        using var _ = f;
        f.Drag(ball, new Vector2(0f, -200f));
        var end = First(f).GetPosition(1);
        var bounceEnd = Second(f).GetPosition(1);

        f.Pointer.PointerMove(f.Pointer.Position + new Vector2(0f, 200f)); // now pulled up the screen: aimed at the player
        f.Host.Step();

        Assert.True(First(f).Enabled);
        Assert.True(Second(f).Enabled);
        Assert.Equal(end, First(f).GetPosition(1));
        Assert.Equal(bounceEnd, Second(f).GetPosition(1));
    }

    [Fact]
    public void TheLinesAreOffBeforeAimingAndOnceTheBallIsFired()
    {
        var (f, ball, _) = Aiming();
        using var _ = f;
        f.Host.Step();
        Assert.False(First(f).Enabled);
        f.Drag(ball, new Vector2(0f, -200f));
        Assert.True(First(f).Enabled);

        f.Pointer.PointerUp(f.Pointer.Position);
        f.Host.Step();
        Assert.False(First(f).Enabled);
        Assert.False(Second(f).Enabled);
    }

    [Fact]
    public void ANewTrajectoryWidthTakesEffectInTheNextFrameOfAiming()
    {
        var remote = new FakeRemoteConfig();
        var (f, ball, _) = Aiming(remote: remote);
        using var _ = f;
        f.Drag(ball, new Vector2(0f, -60f));
        remote.Values[RemoteSettingsHandler.Keys.TrajectoryWidth] = 0.25f;
        remote.RaiseUpdated();
        f.Host.Step();
        Assert.Equal(0.875f, First(f).StartWidth, 5);
        Assert.Equal(0.875f, Second(f).EndWidth, 5);
    }

    [Fact]
    public void CrystalsNeverStopThePreview()
    {
        var (f, ball, _) = Aiming();
        using var _ = f;
        var root = new GameObject("Stage").Transform;
        f.Stage.Scope.Resolve<Crystal.Factory>().Create(ball.Transform.Position + new Vector3(0f, 0f, -2.5f), Color.White, root);
        f.Drag(ball, new Vector2(0f, -200f));
        AssertNear(ball.Transform.Position + new Vector3(0f, 0f, -ToContact), First(f).GetPosition(1));
    }

    /// <summary>
    /// Three decimals absorb the rounding in the expected alpha, such as 0.4787, and both sides of
    /// a comparison go through it.
    /// </summary>
    private static Color Rounded(Color c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));

    /// <summary>
    /// The tolerance of 0.002 covers expected lengths that are written to three decimals, such as
    /// 1.254 and 3.035.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, got {actual}");
    }
}
