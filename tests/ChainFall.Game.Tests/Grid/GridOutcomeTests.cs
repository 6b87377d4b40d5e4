/*
 * Fires shots at small stages and checks how the grid settles on a win, another try or a loss. A
 * typical test loads a stage, calls Shoot and steps frames until the fake flow has recorded the
 * expected number of outcomes; meanwhile the dominoes' OnFall events drive the fallen count, the
 * haptic pulses and the masses. FallLog listens to the same events to note what the grid counted
 * and when, and KeepSliding keeps one domino reporting falls. Separate tests trigger a bomb
 * directly, or call the grid's fall handler to measure its allocations.
 */
using ChainFall.Testing;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Grid;

public class GridOutcomeTests
{
    [Fact]
    public void APushedRowFallsAndTheStageIsWonWithAPulsePerDominoAndAHeavyOneAtTheEnd()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(8));
        Assert.All(grid.Cells, c => Assert.True(StageFixture.Standing(c) > 0.999f));

        f.Shoot(grid, grid.Cells[0]);
        f.StepUntilOutcomes(1);

        Assert.Equal("win", Assert.Single(f.Flow.Outcomes).outcome);
        Assert.Equal(8, grid.FallenCount);
        // One light pulse per domino as it is counted, then a single heavy one for the win: nine
        // in this exact order.
        Assert.Equal(Enumerable.Repeat("selection", 8).Append("heavy"), f.Haptics.Pulses);
        Assert.All(grid.Cells, c => Assert.Equal(GameGrid.FallenDominoTag, c.GameObject.Tag));
        Assert.True(f.Ball.HideCalls > 0);
        // The chain made each counted domino a little heavier than the one before it, and the win keeps it so.
        for (int i = 1; i < grid.Cells.Count; i++)
            Assert.True(grid.Cells[i].Rigidbody!.Mass > grid.Cells[i - 1].Rigidbody!.Mass, $"domino {i}");

        // Dominoes still settling after the outcome change nothing.
        f.Host.StepSeconds(3f);
        Assert.Single(f.Flow.Outcomes);
    }

    [Fact]
    public void AShotThatKnocksNothingOverGivesTheNextTryAfterTwoAndAHalfSecondsAndALossWhenTheTriesAreUsed()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(3, tries: 2));

        // Read before the shot, so the interval covers the whole wait for the outcome.
        float fired = f.Now;
        f.Shoot(grid);
        f.StepUntilOutcomes(1);
        var (outcome, at) = f.Flow.Outcomes[0];
        Assert.Equal("next try", outcome);
        // Allows two frames of 1/60 second, since an outcome can only come on a frame boundary.
        Assert.InRange(at - fired, 2.5f, 2.5f + 2f / 60f);
        Assert.False(grid.IsLastTry());
        Assert.Empty(f.Haptics.Pulses);

        f.Shoot(grid);
        // True only once the second of two balls has been fired; it was still false when one ball
        // remained.
        Assert.True(grid.IsLastTry());
        f.StepUntilOutcomes(2);
        Assert.Equal("loss", f.Flow.Outcomes[1].outcome);

        // A reset gives the tries back.
        grid.Reset();
        Assert.Equal(0, grid.BallsFired);
        Assert.False(grid.IsLastTry());
    }

    [Fact]
    public void FewEnoughStandingDominoesWinTheStage()
    {
        var remote = new FakeRemoteConfig();
        // With three dominoes and an allowance of three left standing, a shot that topples none
        // already satisfies the win.
        remote.Values[RemoteSettingsHandler.Keys.DominosLeftCount] = 3;
        var f = new StageFixture(remote);
        var grid = f.Load(StageText.Row(3, tries: 1));

        f.Shoot(grid);
        f.StepUntilOutcomes(1);

        Assert.Equal("win", f.Flow.Outcomes[0].outcome);
        // A win through the allowance ends without the heavy pulse that follows when no domino is
        // left standing.
        Assert.DoesNotContain("heavy", f.Haptics.Pulses);
    }

    [Fact]
    public void AStageWithoutDominoesIsWonOnTheFirstFrameAfterTheShot()
    {
        var f = new StageFixture();
        var grid = f.Load("""{"tryCount":1}""");
        Assert.Empty(grid.Cells);

        f.Shoot(grid);
        // One step is enough: with no domino left to fall, the grid does not wait out the 2.5
        // seconds of a shot that hits nothing.
        f.Host.Step();

        Assert.Equal("win", Assert.Single(f.Flow.Outcomes).outcome);
        Assert.Equal(new[] { "heavy" }, f.Haptics.Pulses);
    }

    /// <summary>Slides a tipped-over kinematic domino a little every frame, so it keeps reporting falls.</summary>
    private sealed class KeepSliding : Component
    {
        protected override void Update() => Transform.Position += new Vector3(0.02f, 0f, 0f);
    }

    [Fact]
    public void DominoesStillMovingTenSecondsAfterTheShotDoNotDelayTheOutcome()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(2, tries: 1));
        var restless = grid.Cells[1];
        // Kinematic, so it holds its 60 degree tilt instead of dropping flat and coming to rest,
        // which would end the fall reports.
        restless.Rigidbody!.IsKinematic = true;
        restless.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathUtil.Deg2Rad);

        float fired = f.Now;
        f.Shoot(grid);
        restless.GameObject.AddComponent<KeepSliding>();
        f.StepUntilOutcomes(1);

        Assert.Equal("loss", f.Flow.Outcomes[0].outcome);
        // Each new fall report puts off the quiet period, so only the cap of 10 seconds from the
        // shot can end this one.
        Assert.InRange(f.Flow.Outcomes[0].time - fired, 10f, 10f + 2f / 60f);
        Assert.Equal(1, grid.FallenCount);
        Assert.Equal(new[] { "selection" }, f.Haptics.Pulses);   // reported every frame, pulsed once
    }

    [Fact]
    public void DominoesKnockedOverByTheFirstBallStayCountedForTheSecond()
    {
        var f = new StageFixture();
        // Two rows far apart: the first shot topples the left one only.
        var grid = f.Load(TwoRows(tries: 2));
        Assert.Equal(8, grid.Cells.Count);

        f.Shoot(grid, grid.Cells[0]);
        f.StepUntilOutcomes(1);
        Assert.Equal("next try", f.Flow.Outcomes[0].outcome);
        Assert.Equal(4, grid.FallenCount);

        // TwoRows puts the right row after the left one, so index 4 is the first domino on the
        // right.
        f.Shoot(grid, grid.Cells[4]);
        f.StepUntilOutcomes(2);
        // The win needs all eight: four counted after the first ball plus four after the second.
        // Had the second shot started from zero, it would have ended as a loss.
        Assert.Equal("win", f.Flow.Outcomes[1].outcome);
    }

    [Fact]
    public void GodModeOffersTenThousandTriesAndSwitchingItOffRestoresTheFilesCount()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(2, tries: 3));
        grid.GodMode(true);
        Assert.Equal(10000, grid.TryCount);
        // Fired while god mode is on, to show that switching it off brings back the full 3 and not
        // 3 less the ball used.
        f.Shoot(grid);
        grid.GodMode(false);
        Assert.Equal(3, grid.TryCount);
    }

    [Fact]
    public void ABombPushesStandingDominoesAtTheEdgeOfItsRadiusAndNotFallenOnes()
    {
        var f = new StageFixture();
        var grid = f.Load("""{"obstacles":[{"position":{"x":0,"y":0,"z":0},"rotation":{"w":1},"prefabName":"Bomb"}],"tryCount":1}""");
        var bomb = Assert.IsType<Bomb>(Assert.Single(grid.Obstacles));
        var centre = bomb.Transform.Position + new Vector3(0f, 0.38f, 0f);
        float radius = bomb.ExplosionRadius;

        // Its centre outside the sphere, its broad side (half a unit wide, along x) reaching into it.
        var edge = grid.AddDomino(new Vector2(radius + 0.15f, 0f), 0f);
        // Half a domino's width is 0.25, so the near side of the first lies at radius + 0.15 -
        // 0.25, which is 0.1 inside the sphere, and the near side of this one at radius + 0.35 -
        // 0.25, which is 0.1 outside.
        var outside = grid.AddDomino(new Vector2(-(radius + 0.35f), 0f), 0f);
        // Close enough to be pushed; the fallen tag set below is what exempts it.
        var fallen = grid.AddDomino(new Vector2(0f, 1.5f), 0f);
        foreach (var d in new[] { edge, outside, fallen })
        {
            // AddDomino leaves a domino at height 0; half a unit up is where it stands, and only
            // then is it released to physics.
            d.Transform.Position += new Vector3(0f, 0.5f, 0f);
            d.Rigidbody!.IsKinematic = false;
        }
        fallen.GameObject.Tag = GameGrid.FallenDominoTag;
        // Lets the dominoes come to rest, so that the velocities measured later are due to the
        // blast alone.
        f.Host.StepSeconds(0.3f);
        // Confirms the premise after settling: the centre is still outside the sphere, so a push
        // must have been judged by the nearest point of the domino and not by its centre.
        Assert.True(Vector3.Distance(centre, edge.Transform.Position) > radius);

        bomb.Activate();
        bomb.Activate();  // a second touch in the same frame does nothing more
        f.Host.Step();

        Assert.True(bomb.IsActivated);
        Assert.True(edge.Rigidbody!.Velocity.X > 0.02f, $"edge domino velocity {edge.Rigidbody.Velocity}");
        Assert.True(outside.Rigidbody!.Velocity.Length() < 0.001f, $"outside domino velocity {outside.Rigidbody.Velocity}");
        Assert.True(fallen.Rigidbody!.Velocity.Length() < 0.001f, $"fallen domino velocity {fallen.Rigidbody.Velocity}");
        Assert.Equal(new[] { "heavy" }, f.Haptics.Pulses);

        // Resetting the grid arms the bomb again; without that the next Activate would be ignored
        // like the repeated one above.
        grid.Reset();
        Assert.False(bomb.IsActivated);
        bomb.Activate();
        Assert.True(bomb.IsActivated);
    }

    [Fact]
    public void AFallingDominoSetsOffABombThatThrowsTheRingAroundIt()
    {
        var f = new StageFixture();
        var grid = f.Load(f.Stage.Holder.PrefabByName("Bomb") is null ? "" : ContentStage("bomb-ring-01.json"), "_Dusk", "_Dusk");
        var bomb = Assert.IsType<Bomb>(grid.Obstacles.First(o => o is Bomb));

        f.Shoot(grid, grid.Cells[0]);
        f.StepUntilOutcomes(1);

        Assert.True(bomb.IsActivated, $"{grid.FallenCount} of {grid.Cells.Count} fell, then {f.Flow.Outcomes[0]}");
        Assert.Equal("win", f.Flow.Outcomes[0].outcome);
    }

    /// <summary>Two rows of four far apart (x −3 and 3); a push on the first domino topples the left row only.</summary>
    private static string TwoRows(int tries)
    {
        var json = StageText.Row(4, x: -3f, tries: tries);
        var right = StageText.Row(4, x: 3f);
        // The text {"cells":[ is 10 characters long, so the slice from 10 up to the closing
        // bracket before "tryCount" is the bare list of right-hand dominoes. It is spliced in
        // behind the left ones, giving indices 0 to 3 on the left and 4 to 7 on the right, and the
        // try count of the left text is the one kept.
        return json.Replace("],\"tryCount\"", "," + right[10..right.IndexOf("],\"tryCount\"", StringComparison.Ordinal)] + "],\"tryCount\"");
    }

    /// <summary>
    /// Notes the fall reports the grid counts: each domino's first counted report in order, the time of
    /// the last counted one, and the heaviest domino while the shot was counted. <paramref name="onFirst"/>
    /// runs before the grid hears a domino's first report.
    /// </summary>
    private sealed class FallLog
    {
        public readonly List<Cell> Counted = new();
        /// <summary>
        /// NaN until a fall is counted, so a time difference taken from it too early cannot match
        /// an expected value.
        /// </summary>
        public float LastReport = float.NaN;
        public float HeaviestDuringShot;

        public FallLog(StageFixture f, GameGrid grid, Action<Cell>? onFirst = null)
        {
            // Heard before the grid: it has not yet counted, retagged or weighed the domino.
            grid.StopPlaying();
            foreach (var cell in grid.Cells)
                cell.OnFall += (sender, _) =>
                {
                    var c = (Cell)sender!;
                    // A moving domino reports again and again; only its first report during a
                    // counted shot is noted, which keeps Counted in falling order without
                    // duplicates.
                    if (!grid.IsCounting || Counted.Contains(c)) return;
                    Counted.Add(c);
                    onFirst?.Invoke(c);
                };
            // Handlers run in the order they were added. Subscribing the grid again at this point
            // puts it between the two loops: the handlers above see a domino before the grid
            // changes it, those below see the result.
            grid.StartPlaying();
            foreach (var cell in grid.Cells)
                cell.OnFall += (_, _) =>
                {
                    if (!grid.IsCounting) return;
                    LastReport = f.Now;
                    // Sampled during the shot because the masses go back to standard when it
                    // settles without a win, so a look afterwards would find nothing.
                    HeaviestDuringShot = MathF.Max(HeaviestDuringShot, grid.Cells.Max(d => d.Rigidbody!.Mass));
                };
        }
    }

    [Theory]
    // Measured from the shot when nothing fell or something kept moving, from the last counted report otherwise.
    [InlineData("nothing falls", 2.5f, "next try", 0)]
    [InlineData("some fall", 1.0f, "next try", 4)]
    [InlineData("one keeps moving", 10f, "loss", 1)]
    public void AShotEndsInTheFirstFrameAfterItsQuietTimeOrTheCap(string shot, float quiet, string outcome, int counted)
    {
        // Frames of 1/64 s add up exactly, so a gap of exactly the quiet time can be told from one frame more.
        const float frame = 1f / 64f;
        var f = new StageFixture(frameTime: frame);
        GameGrid grid;
        FallLog falls;
        float fired;
        // In each case the log is attached before the start time is read, and the time is read
        // just before the shot, so both cover the same span.
        switch (shot)
        {
            case "nothing falls":
                grid = f.Load(StageText.Row(3, tries: 2));
                falls = new FallLog(f, grid);
                fired = f.Now;
                f.Shoot(grid);
                break;
            case "some fall":
                grid = f.Load(TwoRows(tries: 2));
                falls = new FallLog(f, grid);
                fired = f.Now;
                f.Shoot(grid, grid.Cells[0]);
                break;
            // The "one keeps moving" case: a tilted kinematic domino starts to slide once the shot
            // is fired, and with a single try the cap ends in a loss.
            default:
                grid = f.Load(StageText.Row(2, tries: 1));
                var restless = grid.Cells[1];
                restless.Rigidbody!.IsKinematic = true;
                restless.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathUtil.Deg2Rad);
                falls = new FallLog(f, grid);
                fired = f.Now;
                f.Shoot(grid);
                restless.GameObject.AddComponent<KeepSliding>();
                break;
        }

        f.StepUntilOutcomes(1);

        var (heard, at) = f.Flow.Outcomes[0];
        Assert.Equal(outcome, heard);
        float since = shot == "some fall" ? falls.LastReport : fired;
        // Exact equality is intended. For 2.5 seconds the expected gap is 2.5 + 1/64 = 2.515625: a
        // gap of exactly the quiet time is not yet enough, and the outcome comes one frame later.
        Assert.Equal(quiet + frame, at - since);
        Assert.Equal(counted, falls.Counted.Count);
    }

    [Fact]
    public void AShotThatSettlesWithoutAWinPutsEveryDominoBackToTheStandardMass()
    {
        var f = new StageFixture();
        var grid = f.Load(TwoRows(tries: 2));
        var falls = new FallLog(f, grid);

        f.Shoot(grid, grid.Cells[0]);
        f.StepUntilOutcomes(1);

        Assert.Equal("next try", f.Flow.Outcomes[0].outcome);
        // Guards the next assertion: had no domino ever been heavier than the standard 2, finding
        // them all at 2 would prove nothing.
        Assert.True(falls.HeaviestDuringShot > 2f, $"the chain made no domino heavier ({falls.HeaviestDuringShot})");
        Assert.All(grid.Cells, c => Assert.Equal(2f, c.Rigidbody!.Mass));
    }

    [Theory]
    // A domino already at 10 or more keeps its mass when counted; one just below is weighed like any other.
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(9.5f)]
    public void EachNewlyCountedDominoWeighsNineTenthsOfAFrameTimeMoreThanTheOneCountedBefore(float presetMass)
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(8));
        var preset = grid.Cells[3];
        var falls = new FallLog(f, grid, onFirst: c =>
        {
            // Runs before the grid weighs the domino, so the grid meets the preset mass at the
            // moment it decides whether to replace it.
            if (presetMass > 0f && c == preset) c.Rigidbody!.Mass = presetMass;
        });

        f.Shoot(grid, grid.Cells[0]);
        f.StepUntilOutcomes(1);

        Assert.Equal("win", f.Flow.Outcomes[0].outcome);      // a win keeps the masses the chain made
        Assert.Equal(8, falls.Counted.Count);
        // At 1/60 second a frame the step is 0.015, so in an undisturbed row of eight the last
        // domino weighs 2 + 7 × 0.015 = 2.105.
        float step = f.Host.FrameTime * 0.9f;
        Assert.Equal(2f, falls.Counted[0].Rigidbody!.Mass);   // the first of the stage has nothing to follow
        for (int i = 1; i < falls.Counted.Count; i++)
        {
            var cell = falls.Counted[i];
            // A preset of 10 stays, and the domino counted next then builds on it with 10 + step.
            // A preset of 9.5 is overwritten with the mass of the one before plus the step, so it
            // leaves no trace in the chain.
            float expected = cell == preset && presetMass >= 10f ? presetMass : falls.Counted[i - 1].Rigidbody!.Mass + step;
            Assert.True(MathF.Abs(cell.Rigidbody!.Mass - expected) < 1e-4f,
                $"domino {grid.IndexOf(cell)}, counted {i}th: mass {cell.Rigidbody.Mass}, expected {expected}");
        }
    }

    [Fact]
    public void ABombPushesWithAContinuousForceForOneStepNotWithAnImpulse()
    {
        var f = new StageFixture();
        var grid = f.Load("""{"obstacles":[{"position":{"x":0,"y":0,"z":0},"rotation":{"w":1},"prefabName":"Bomb"}],"tryCount":1}""");
        var bomb = Assert.IsType<Bomb>(Assert.Single(grid.Obstacles));
        var centre = bomb.Transform.Find("ExplosionCenter")!.Position;
        // Floating clear of the table, its broad face 2 units along x from the centre, its bottom 0.12 above it.
        var domino = grid.AddDomino(new Vector2(2.25f, 0f), 0f);
        // Half the width is 0.25 and half the height 0.5, so the nearest point is 2.25 - 0.25 = 2
        // along x and 0.62 - 0.5 = 0.12 above the centre, the offset used in the expected value
        // below.
        domino.Transform.Position = new Vector3(2.25f, centre.Y + 0.62f, centre.Z);
        var body = domino.Rigidbody!;
        // Without gravity or contact with the table, the bomb is the only thing that can change
        // the velocity.
        body.UseGravity = false;
        body.IsKinematic = false;
        f.Host.Step();
        Assert.Equal(Vector3.Zero, body.Velocity);

        bomb.Activate();
        f.Host.Step();

        // A force of power × (1 − distance / radius) towards the nearest point, acting for one physics step.
        var towards = new Vector3(2f, 0.12f, 0f);
        float force = bomb.Power * (1f - towards.Length() / bomb.ExplosionRadius);
        // A continuous force changes velocity by force / mass × step time. An impulse would lack
        // the last factor and miss the 3 percent tolerance by far.
        var expected = Vector3.Normalize(towards) * (force / body.Mass * f.Host.Time.FixedDeltaTime);
        Assert.True(Vector3.Distance(body.Velocity, expected) < 0.03f * expected.Length(), $"velocity {body.Velocity}, expected {expected}");
    }

    /// <summary>
    /// Reads a real stage file from the content folder beside the test binaries, so that folder has
    /// to be copied to the output.
    /// </summary>
    internal static string ContentStage(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "stages", name));

    [Fact]
    public void CountingTheFallOfEveryDominoOfAResetStageAllocatesNothing()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(200, pitch: 0.1f, z0: 9f));
        grid.Reset();
        grid.StartPlaying();
        // Together with StartPlaying this brings the grid to the state in which falls are counted,
        // without stepping any physics.
        grid.BallFired();
        // Reserved beforehand so that growth of the fake's own list is not charged to the grid;
        // the 200 pulses expected fit well within 400.
        f.Haptics.Pulses.Capacity = 400;
        var cells = grid.Cells;
        long bytes = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < cells.Count; i++) grid.CellFalled(cells[i], FallEventArgs.Empty);
        });
        // Shows that each call went through the counting path; calls that returned early would
        // also allocate nothing.
        Assert.Equal(200, grid.FallenCount);
        Assert.Equal(0, bytes);
    }
}
