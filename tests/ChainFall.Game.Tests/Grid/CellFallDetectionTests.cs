using ChainFall.Testing;
using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

/// <summary>The domino's own fall test, frame by frame, on a domino whose pose the test sets.</summary>
public class CellFallDetectionTests
{
    private sealed class Probe
    {
        public Probe(bool colorAfterFall = false, Color? emission = null, float frameTime = 1f / 60f)
        {
            Fixture = new StageFixture(frameTime: frameTime);
            Cell = Fixture.Stage.Templates.Domino.Instantiate(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            Cell.Rigidbody!.UseGravity = false;
            Cell.ColorAfterFall = colorAfterFall;
            Cell.EmissionColor = emission ?? Color.Clear;
            Cell.Color = new Color(0.2f, 0.4f, 0.9f, 1f);
            Cell.OnFall += (_, _) => Reports.Add(Fixture.Host.Time.FrameCount);
            Fixture.Host.Step();        // first frame: the reference pose is recorded
            Cell.StartPlaying();
        }

        public StageFixture Fixture { get; }
        public Cell Cell { get; }
        public List<int> Reports { get; } = new();

        public void Frame(Vector3 move = default, float tiltX = float.NaN)
        {
            if (move != default) Cell.Transform.Position += move;
            if (!float.IsNaN(tiltX)) Cell.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltX * MathUtil.Deg2Rad);
            Fixture.Host.Step();
        }

        public Color Shown(int property)
        {
            var block = new MaterialPropertyBlock();
            Cell.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
            return block.GetColor(property);
        }
    }

    private static readonly Vector3 Nudge = new(0.02f, 0f, 0f);

    [Fact]
    public void AJoltOfOneFrameReportsNothingAndASecondFrameOfMotionLaterReports()
    {
        var p = new Probe();
        p.Frame(Nudge);
        p.Frame(-Nudge);            // back where it was: no motion
        p.Fixture.Host.Step(10);
        Assert.Empty(p.Reports);
        Assert.Equal(1, p.Cell.FallCount);

        p.Frame(Nudge);             // the second frame of motion, not consecutive with the first
        Assert.Single(p.Reports);
    }

    [Fact]
    public void MotionWithinTheTolerancesIsNeverSeenButSlowMotionAddsUp()
    {
        var p = new Probe();
        for (int i = 0; i < 30; i++) p.Frame(new Vector3(0f, 0f, 0.05f));    // along z, which is not tested
        p.Frame(new Vector3(0.009f, 0.009f, 0f));
        p.Frame(new Vector3(-0.009f, -0.009f, 0f), tiltX: 0.9f);
        Assert.Equal(0, p.Cell.FallCount);

        // Creeping 0.004 a frame: seen once the total passes 0.01 from the reference pose.
        p.Frame(new Vector3(0.004f, 0f, 0f));
        p.Frame(new Vector3(0.004f, 0f, 0f));
        Assert.Equal(0, p.Cell.FallCount);
        p.Frame(new Vector3(0.004f, 0f, 0f));
        Assert.Equal(1, p.Cell.FallCount);
        Assert.Empty(p.Reports);
    }

    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(1.1f, 1)]
    public void ATurnInTheUprightPlaneCountsAsMotionBeyondOneDegree(float degrees, int seen)
    {
        var p = new Probe();
        p.Cell.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        p.Fixture.Host.Step();
        Assert.Equal(seen, p.Cell.FallCount);
    }

    [Fact]
    public void AFallIsReportedInEveryMovingFrameOfTheFirstSixTenthsOfASecond()
    {
        // Frames of 1/64 s: the fall starts at frame 0 and frames 0 to 38 (0.59375 s) lie within 0.6 s.
        var p = new Probe(frameTime: 1f / 64f);
        p.Frame(Nudge);
        for (int i = 0; i < 64; i++) p.Frame(Nudge);

        Assert.Equal(39, p.Reports.Count);
        Assert.Equal(38, p.Reports[^1] - p.Reports[0]);
        Assert.False(p.Cell.Rigidbody!.IsKinematic);    // upright: late motion neither reports nor freezes
    }

    [Theory]
    [InlineData(45f, true)]
    [InlineData(-5f, true)]     // a small backward tilt reads just under 360
    [InlineData(20f, false)]
    [InlineData(31f, true)]
    [InlineData(29f, false)]
    public void LateMotionReportsAndFreezesOnlyWhileTippedBeyondThirtyDegrees(float tilt, bool reports)
    {
        var p = new Probe();
        p.Frame(Nudge);
        p.Frame(Nudge);
        p.Frame(Nudge);
        Assert.Equal(2, p.Reports.Count);   // every moving frame within 0.6 s of the fall's start
        p.Fixture.Host.StepSeconds(0.7f);

        p.Frame(Nudge, tiltX: tilt);

        Assert.Equal(reports ? 3 : 2, p.Reports.Count);
        Assert.Equal(reports, p.Cell.Rigidbody!.IsKinematic);
        // A frozen domino costs the physics nothing: it sleeps within two steps (the first holds sleep after a change).
        p.Frame();
        p.Frame();
        Assert.Equal(reports, p.Cell.Rigidbody.IsSleeping);
    }

    [Fact]
    public void AStillDominoRestsUntilItsPoseChangesAndIsThenCheckedAgain()
    {
        var p = new Probe();
        p.Frame();
        Assert.True(p.Cell.IsRestingUntilMoved);
        p.Frame(Nudge);
        p.Frame(Nudge);
        Assert.Single(p.Reports);
        Assert.False(p.Cell.IsRestingUntilMoved);
        // Moved between two frames of a motionless stretch: still seen, however long it rested.
        p.Fixture.Host.StepSeconds(1f);
        Assert.True(p.Cell.IsRestingUntilMoved);
        p.Frame(Nudge, tiltX: 45f);
        Assert.Equal(2, p.Reports.Count);
        Assert.True(p.Cell.Rigidbody!.IsKinematic);
    }

    [Fact]
    public void AResetPutsTheDominoBackStandingDisarmedAndTaggedWithoutMovingItsReferencePose()
    {
        var p = new Probe();
        p.Cell.Coords = new Vector2(1f, -2f);
        p.Cell.Angle = 30f;
        p.Cell.GameObject.Tag = GameGrid.FallenDominoTag;
        p.Cell.Reset(0.5f);

        Assert.Equal(new Vector3(1f, 0.5f, -2f), p.Cell.Transform.LocalPosition);
        Assert.Equal(30f, p.Cell.Transform.EulerAngles.Y, 3);
        Assert.Equal(GameGrid.DominoTag, p.Cell.GameObject.Tag);
        Assert.False(p.Cell.IsPlaying);
        Assert.True(p.Cell.Rigidbody!.IsKinematic);
        Assert.Equal(2f, p.Cell.Rigidbody.Mass);

        // Moved back by the reset, the domino reports motion; unarmed, it does not flash.
        p.Fixture.Host.Step(2);
        Assert.Single(p.Reports);
        Assert.Equal(Color.Black, p.Shown(Cell.Emission1));
    }

    [Fact]
    public void AnArmedDominoFlashesYellowWhenItFallsAndShowsItsColourAfterwardsWhenColouredAfterFall()
    {
        var p = new Probe(colorAfterFall: true);
        Assert.Equal(Color.White, p.Shown(Cell.Color1));

        p.Frame(Nudge);
        p.Frame(Nudge);                       // the fall starts: the flash begins at once
        Assert.Equal(Color.Yellow, p.Shown(Cell.Color1));
        Assert.Equal(Color.Yellow * 0.5f, p.Shown(Cell.Emission1));

        p.Fixture.Host.StepSeconds(0.8f);
        Assert.Equal(p.Cell.Color, p.Shown(Cell.Color1));
        Assert.Equal(Color.Black, p.Shown(Cell.Emission1));
        Assert.Equal(new Color(0.2f, 0.4f, 0.9f, 1f), p.Cell.Color);   // the flash changed only what is shown

        p.Cell.Reset(0.5f);
        Assert.Equal(Color.White, p.Shown(Cell.Color1));
    }

    [Fact]
    public void AnOverrideAnotherWriterGivesTheDominosRendererMidFlashIsKeptByEveryLaterFrameOfIt()
    {
        var p = new Probe();
        var renderer = p.Cell.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        int gloss = Shader.PropertyToID("_Glossiness");
        p.Frame(Nudge);
        p.Frame(Nudge);                       // the flash runs
        var other = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(other);
        other.SetFloat(gloss, 0.25f);
        renderer.SetPropertyBlock(other);

        p.Fixture.Host.Step(3);
        var shown = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(shown);
        Assert.Equal(0.25f, shown.GetFloat(gloss));
        Assert.NotEqual(Color.Yellow, shown.GetColor(Cell.Color1));   // the flash went on fading meanwhile
        p.Fixture.Host.StepSeconds(0.8f);
        renderer.GetPropertyBlock(shown);
        Assert.Equal(0.25f, shown.GetFloat(gloss));
        Assert.Equal(p.Cell.Color, shown.GetColor(Cell.Color1));
    }

    [Fact]
    public void TheFlashFadesFromHalfItsColourToBlackOverSevenTenthsOfASecond()
    {
        // Frames of 1/16 s add up exactly: the flash ends in the 12th frame after it began (0.75 s).
        const float frame = 1f / 16f;
        var p = new Probe(frameTime: frame);
        var own = p.Cell.Color;
        p.Frame(Nudge);
        p.Frame(Nudge);                       // the flash begins at its peak
        Assert.Equal(Color.Yellow * 0.5f, p.Shown(Cell.Emission1));

        for (int k = 1; k <= 11; k++)
        {
            p.Fixture.Host.Step();
            float t = k * frame / 0.7f;
            var emission = p.Shown(Cell.Emission1);
            var colour = p.Shown(Cell.Color1);
            Assert.True(Near(emission, Color.Yellow * (0.5f * (1f - t)) + Color.Black * t), $"frame {k}: emission {emission}");
            Assert.True(Near(colour, Color.Yellow * (1f - t) + own * t), $"frame {k}: colour {colour}");
        }
        p.Fixture.Host.Step();
        Assert.Equal(Color.Black, p.Shown(Cell.Emission1));
        Assert.Equal(own, p.Shown(Cell.Color1));

        static bool Near(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f && MathF.Abs(a.A - b.A) < 1e-5f;
    }

    [Fact]
    public void AResetPartWayThroughTheFlashKeepsTheOwnColour()
    {
        var emission = new Color(1f, 0f, 1f, 1f);
        var p = new Probe(emission: emission);
        p.Frame(Nudge);
        p.Frame(Nudge);
        Assert.Equal(emission, p.Shown(Cell.Color1));
        p.Fixture.Host.Step(5);

        p.Cell.Reset(0.5f);
        p.Fixture.Host.Step(3);

        Assert.Equal(new Color(0.2f, 0.4f, 0.9f, 1f), p.Shown(Cell.Color1));
        Assert.Equal(Color.Black, p.Shown(Cell.Emission1));
    }

    [Fact]
    public void ADominoFlashesAgainAfterAResetWithoutAllocatingAndFromItsPeak()
    {
        var p = new Probe();
        p.Frame(Nudge);
        p.Frame(Nudge);                       // the first fall flashes
        p.Fixture.Host.Step(60);              // the flash has ended and its routine is free again
        Assert.Equal(Color.Black, p.Shown(Cell.Emission1));
        p.Cell.Reset(0.5f);
        p.Cell.StartPlaying();

        long bytes = ThreadAllocations.During(() => p.Cell.RunRoutine(p.Cell.FlashDomino(Cell.FlashTime)));
        Assert.Equal(0, bytes);
        Assert.Equal(Color.Yellow * 0.5f, p.Shown(Cell.Emission1));
        p.Fixture.Host.Step(60);
        Assert.Equal(Color.Black, p.Shown(Cell.Emission1));
        Assert.Equal(new Color(0.2f, 0.4f, 0.9f, 1f), p.Shown(Cell.Color1));
    }
}

public class CellContactTests
{
    [Fact]
    public void ADominoCountsItsContactsWithOtherDominoesOnly()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(2, pitch: 0.7f));
        var (first, second) = (grid.Cells[0], grid.Cells[1]);
        Assert.False(first.IsCollidingWithOther);    // standing on the table is no domino contact

        // Pushed without a shot, so the grid does not retag the falling domino.
        var body = first.Rigidbody!;
        body.AddForceAtPosition(new Vector3(0f, 0f, -2f * body.Mass), first.Transform.Position + new Vector3(0f, 0.45f, 0f), ChainFall.Engine.Physics.ForceMode.Impulse);
        Assert.True(f.Host.StepUntil(() => first.IsCollidingWithOther && second.IsCollidingWithOther, 120));

        // Stood apart again, their contacts end.
        grid.Reset();
        f.Host.StepSeconds(0.5f);
        Assert.False(first.IsCollidingWithOther);
        Assert.False(second.IsCollidingWithOther);
    }
}
