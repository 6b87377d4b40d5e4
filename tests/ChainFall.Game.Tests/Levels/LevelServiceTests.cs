/*
 * Drives the level service through a GameFixture, which loads a level as it is built, so the
 * starting state can be checked at once. The tests cover how stages and camera are laid out, which
 * stored level index is picked, how play wraps after the last level, and what a stage switch
 * resets. Time passes only when a test steps the host, so camera slides and the sleeping of
 * dominoes are reached by stepping a chosen number of seconds.
 */
using System.Numerics;
using ChainFall.Game.Levels;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Levels;

public class LevelServiceTests
{
    /// <summary>
    /// One playable stage text shared by the tests. In GameFixture.Levels each bracketed list is a
    /// level and each entry a stage of it, so ([Row, Row, Row], [Row]) makes a level of three
    /// stages and a level of one.
    /// </summary>
    private static readonly string Row = GameFixture.ShortRow();

    [Fact]
    public void ALevelIsLaidOutStageBesideStageWithOnlyTheFirstActiveAndItsBallOnIt()
    {
        using var f = new GameFixture(GameFixture.Levels([Row, Row, Row], [Row]));
        var grids = f.Level.Grids;
        // Stages stand 25 units apart towards negative X, so stage i lies at -25 times i.
        Assert.Equal(new[] { 0f, -25f, -50f }, grids.Select(g => g.Transform.Position.X));
        Assert.Equal(new[] { true, false, false }, grids.Select(g => g.GameObject.ActiveSelf));
        Assert.Equal(0, f.Level.CurrentStage);
        Assert.Equal(0, f.Level.CurrentLevelIndex);
        Assert.Equal(3, f.Level.StagesCount);
        Assert.Equal(2, f.Level.TryCount);

        var ball = Assert.Single(f.Level.Balls);
        Assert.Same(ball, f.Game.Indicator.Ball);
        Assert.Equal(f.Settings.BallSpeed, ball.ForceMultiplier);
        Assert.Equal(0f, ball.Transform.Position.X);
        // The camera frames stage 0's table and remembers the spot; nothing is stored by loading.
        var camera = f.Game.Camera.Transform;
        var table = grids[0].Table!.Transform.Position;
        Assert.True(Vector3.Distance(StageFraming.Position(table, camera.Forward, f.Game.Camera.Aspect), camera.Position) < 1e-4f);
        Assert.Equal(camera.Position, f.Level.InitialCameraPosition);
        Assert.False(f.Prefs.HasKey(LevelService.LastLevelKey));
    }

    /// <summary>
    /// The catalogue below has three levels, so valid indexes run from 0 to 2: 3 and 99 come down
    /// to 2, and -4 goes up to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(99, 2)]
    [InlineData(-4, 0)]
    public void TheStoredLevelIsLoadedKeptInsideTheCatalogue(int stored, int loaded)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(LevelService.LastLevelKey, stored);
        using var f = new GameFixture(GameFixture.Levels([Row], [Row, Row], [Row, Row, Row]), prefs);
        Assert.Equal(loaded, f.Level.CurrentLevelIndex);
        // Level i is built with i + 1 stages, so the stage count shows that the grids belong to
        // the level the index names.
        Assert.Equal(loaded + 1, f.Level.StagesCount);
    }

    [Theory]
    [InlineData(0.7f, 30.142857f)]
    [InlineData(0.74f, 36f)]   // the float nearest 0.74 lies above it: tablet framing
    [InlineData(0.75f, 36f)]
    [InlineData(1f, 36f)]
    [InlineData(1.78f, 36f)]   // landscape
    public void TheCameraBacksOffFromTheTableByThePhoneOrTabletDistance(float aspect, float distance)
    {
        using var f = new GameFixture(GameFixture.Levels([Row, Row, Row], [Row]));
        var camera = f.Game.Camera;
        camera.Aspect = aspect;
        var table = f.Level.Grids[0].Table!;
        // Loading has already framed the table with the aspect of that moment; the new aspect
        // counts only once the camera is fitted again.
        f.Level.FitCamera(table);

        // The camera aims 3.1 units below the table's position, and the expected distance is
        // measured from that point.
        var point = table.Transform.Position + new Vector3(0f, -3.1f, 0f);
        Assert.Equal(distance, Vector3.Distance(point, camera.Transform.Position), 3);
        // Distance alone would hold anywhere on a sphere around the point; the dot product of two
        // unit vectors nears 1 only when the camera looks straight at it.
        Assert.True(Vector3.Dot(Vector3.Normalize(point - camera.Transform.Position), camera.Transform.Forward) > 0.9999f, "the camera backs off along its own forward axis");
        Assert.Equal(camera.Transform.Position, f.Level.InitialCameraPosition);

        // Stage 2 is framed from the same spot slid by twice the spacing, eased over the level's move time.
        bool arrived = false;
        f.Level.MoveCamera(2, () => arrived = true);
        f.StepSeconds(0.5f);
        float halfway = camera.Transform.Position.X - f.Level.InitialCameraPosition.X;
        // Half of the 50-unit slide is 25; the band leaves room for the easing and the step size.
        Assert.InRange(halfway, -30f, -20f);
        Assert.False(arrived);
        // Brings the total to 1.05 seconds, just past the end of the one-second slide.
        f.StepSeconds(0.55f);
        Assert.True(arrived);
        Assert.Equal(f.Level.InitialCameraPosition - new Vector3(50f, 0f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void AfterTheLastLevelPlayGoesOnFromTheSecondAndThatIsStored()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(LevelService.LastLevelKey, 2);
        using var f = new GameFixture(GameFixture.Levels([Row], [Row, Row], [Row, Row, Row]), prefs);
        // Copied before the level changes, so the old grids can still be checked afterwards.
        var oldGrids = f.Level.Grids.ToList();
        f.Flow.StartNextLevel();

        Assert.Equal(1, f.Level.CurrentLevelIndex);
        Assert.Equal(1, prefs.GetInt(LevelService.LastLevelKey, -1));
        Assert.Equal(2, f.Level.StagesCount);
        Assert.Equal(0, f.Level.CurrentStage);
        f.Host.Step();
        Assert.All(oldGrids, g => Assert.True(g.GameObject.IsDestroyed));
        // From index 1 the next level is plainly 2: only the step past the end wraps.
        f.Flow.StartNextLevel();
        Assert.Equal(2, f.Level.CurrentLevelIndex);
        Assert.Equal(2, prefs.GetInt(LevelService.LastLevelKey, -1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStageIsSetUpAfreshWhenTheCameraArrivesUnlessItsBallFlewDuringTheSlide(bool fireDuringSlide)
    {
        using var f = new GameFixture(GameFixture.Levels([Row, Row]));
        var time = f.Host.Runtime.Time;
        var next = f.Level.Grids[1];
        // Holds the scene clock as read inside the switch event, and being null until then also
        // tells whether the camera has arrived.
        float? clockAtArrival = null;
        f.Level.StageSwitched += (_, _) => clockAtArrival = time.TimeSinceSceneLoad;
        // Two seconds run first, so a clock left alone reads about 3 on arrival and one set back
        // reads 0; the 2.5 below tells them apart.
        f.StepSeconds(2f);
        f.Level.SwitchStage(1);
        if (fireDuringSlide)
        {
            f.Host.Step();
            f.Level.Ball!.Shoot(new Vector3(0f, 0f, -1f), f.Settings.IndicatorMaximum);
        }
        // The step limit makes a slide that never ends fail here instead of hanging.
        Assert.True(f.Host.StepUntil(() => clockAtArrival is not null, 120), "the camera never arrived");
        // Half a second on, dominoes set up at the start of the one-second slide would have stood long enough to sleep.
        f.StepSeconds(0.5f);

        if (fireDuringSlide)
        {
            Assert.True(clockAtArrival > 2.5f, $"the stage's clock was restarted under a flying ball: {clockAtArrival}");
            return;
        }
        // Exactly zero, because the clock is set back before the event is raised and no step comes
        // between.
        Assert.Equal(0f, clockAtArrival);
        Assert.Equal(0, next.BallsFired);
        Assert.All(next.Cells, c => Assert.False(c.Rigidbody!.IsSleeping, $"{c.GameObject.Name} sleeps"));
    }
}
