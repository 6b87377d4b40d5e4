/*
 * Exercises routines, iterators that a component starts and the engine advances frame by frame, on
 * a headless host that a test moves with Step. Make builds the host and one component; a test then
 * starts local iterators on it, steps some frames, and compares what they recorded with an
 * expected list. IsRunning on the handle and RunningRoutineCount on the runtime show whether
 * routines have ended. Two tests also measure the bytes allocated by starting routines, after a
 * warm-up batch.
 */
using ChainFall.Testing;
using System.Collections;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Routines;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Steps of 0.1 seconds let waits be read as frames. The host comes first because the game
    /// object is made without being handed one.
    /// </summary>
    private static (HeadlessHost host, Host comp) Make()
    {
        var host = new HeadlessHost(0.1f);
        var comp = new GameObject("host").AddComponent<Host>();
        return (host, comp);
    }

    /// <summary>
    /// The list holds frame 0 before any Step, so the first step runs inside StartRoutine. The two
    /// null yields resume in frames 1 and 2, where the iterator ends, so the last of the three
    /// steps finds nothing to run.
    /// </summary>
    [Fact]
    public void FirstStepRunsAtStartAndNullWaitsOneFrame()
    {
        var (host, comp) = Make();
        var frames = new List<int>();
        IEnumerator Steps() { frames.Add(host.Time.FrameCount); yield return null; frames.Add(host.Time.FrameCount); yield return null; frames.Add(host.Time.FrameCount); }
        var r = comp.StartRoutine(Steps());
        Assert.Equal(new[] { 0 }, frames);
        host.Step(3);
        Assert.Equal(new[] { 0, 1, 2 }, frames);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// With frame n at n × 0.1 seconds, 0.25 falls between frames 2 and 3 and resumes in 3, 0.3
    /// must not slip to frame 4 through float rounding, and zero still waits for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(0.25f, 3)]
    [InlineData(0f, 1)]
    public void WaitSecondsResumesInTheFirstFrameAtOrPastTheTime(float seconds, int expectedFrame)
    {
        var (host, comp) = Make();
        int resumedAt = -1;
        IEnumerator Steps() { yield return new WaitSeconds(seconds); resumedAt = host.Time.FrameCount; }
        comp.StartRoutine(Steps());
        host.Step(5);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void WaitUntilAndAsyncOperationsAndNestedRoutines()
    {
        var (host, comp) = Make();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Steps()
        {
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            // Yielding an iterator runs it to its end first. Its first step runs in the frame that
            // reached the yield, and the outer routine goes on in the frame where it ends, so no
            // frame is lost.
            yield return Inner();
            log.Add("after inner");
        }
        comp.StartRoutine(Steps());
        host.Step(3);
        Assert.Empty(log);
        flag = true;
        host.Step();
        Assert.Equal(new[] { "flag", "inner" }, log);
        host.Step();
        Assert.Equal(new[] { "flag", "inner", "inner done", "after inner" }, log);
    }

    [Fact]
    public void RoutinesEndWhenStoppedOrTheHostIsDeactivatedOrDestroyed()
    {
        var (host, comp) = Make();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var a = comp.StartRoutine(Forever());
        var b = comp.StartRoutine(Forever());
        host.Step();
        comp.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        // Deactivating ends b at once, without a Step, and for good: the tick count stays put
        // after the object is active again.
        comp.GameObject.SetActive(false);
        Assert.False(b.IsRunning);
        int before = ticks;
        comp.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(before, ticks);

        var c = comp.StartRoutine(Forever());
        GameObject.Destroy(comp.GameObject);
        host.Step();
        Assert.False(c.IsRunning);
        Assert.Throws<InvalidOperationException>(() => comp.StartRoutine(Forever()));
    }

    [Fact]
    public void StopAllEndsEveryRoutineOnTheHost()
    {
        var (host, comp) = Make();
        IEnumerator Forever() { while (true) yield return null; }
        // ToList starts all five now; left lazy, the query would start them after StopAllRoutines,
        // during the assertion.
        var rs = Enumerable.Range(0, 5).Select(_ => comp.StartRoutine(Forever())).ToList();
        comp.StopAllRoutines();
        Assert.All(rs, r => Assert.False(r.IsRunning));
        Assert.Equal(0, host.Runtime.RunningRoutineCount);
    }

    [Fact]
    public void AFirstStepThatThrowsEndsTheRoutineWithALogLineAndTheCallerGoesOn()
    {
        var (host, comp) = Make();
        bool fail = true;
        // The yield makes this an iterator, so the exception comes from its first step inside
        // StartRoutine, not from the call Broken().
        IEnumerator Broken() { if (fail) throw new FormatException("bad step"); yield break; }
        var r = comp.StartRoutine(Broken());
        Assert.False(r.IsRunning);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);
        Assert.Contains(host.Runtime.Log.RecentLines(), l => l.StartsWith("Routine step of Host(host) threw FormatException: bad step", StringComparison.Ordinal));
    }

    [Fact]
    public void AFlatRoutineCostsOnlyItsHandleAndANestedOneRunsItsInnerStepsInOrder()
    {
        var (host, comp) = Make();
        // A started iterator is made before counting: what is counted is the engine's own share.
        var flat = Enumerable.Range(0, 100).Select(_ => OneFrame()).ToList();
        // The host's list of routines and the runner's lists grow to a hundred here, and keep their room.
        for (int i = 0; i < 100; i++) comp.StartRoutine(OneFrame());
        host.Step(2);
        // The iterators and the closure exist before During runs, so neither is counted. The
        // integer division below lets a total of up to 9,699 bytes pass.
        long bytes = ThreadAllocations.During(() => { foreach (var steps in flat) comp.StartRoutine(steps); });
        host.Step(2);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);
        // One handle is about 80 bytes; a stack of sequences made for every routine was 80 more.
        Assert.True(bytes / 100 <= 96, $"{bytes / 100} bytes per flat routine");

        var log = new List<string>();
        IEnumerator Leaf(string name) { log.Add(name); yield return null; log.Add(name + " done"); }
        IEnumerator Middle() { yield return Leaf("a"); yield return Leaf("b"); log.Add("middle done"); }
        IEnumerator Outer() { yield return Middle(); log.Add("outer done"); }
        var r = comp.StartRoutine(Outer());
        // The start logs "a", frame 1 logs "a done" and "b", and frame 2 logs the rest, as each
        // finished iterator hands back to its parent in the same frame.
        host.Step(3);
        Assert.Equal(new[] { "a", "a done", "b", "b done", "middle done", "outer done" }, log);
        Assert.False(r.IsRunning);

        static IEnumerator OneFrame() { yield return null; }
    }

    [Fact]
    public void RoutinesRunWithoutAHandleReuseTheirHandlesOnceEndedAndAStepThatRestartsItsHostRunsNothingTwice()
    {
        var (host, comp) = Make();
        for (int i = 0; i < 100; i++) comp.RunRoutine(OneFrame());
        host.Step(2);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);
        var again = Enumerable.Range(0, 100).Select(_ => OneFrame()).ToList();
        // This batch is no larger than the one that ended, so reused handles can cover it and
        // nothing is allocated.
        Assert.Equal(0, ThreadAllocations.During(() => { foreach (var steps in again) comp.RunRoutine(steps); }));
        Assert.Equal(100, host.Runtime.RunningRoutineCount);
        host.Step(2);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);

        // A step that stops every routine of its host and starts a new one: the new routine's steps run once each,
        // in their own frames, though its handle may be the one that just ended.
        var log = new List<string>();
        int f0 = host.Time.FrameCount;
        IEnumerator Second() { log.Add($"second 1 @{host.Time.FrameCount - f0}"); yield return null; log.Add($"second 2 @{host.Time.FrameCount - f0}"); }
        IEnumerator First()
        {
            yield return null;
            log.Add($"first @{host.Time.FrameCount - f0}");
            // This ends First in the middle of its own step. Its body still runs on, so "first
            // goes on" is logged, after Second's first step has run inside RunRoutine.
            comp.StopAllRoutines();
            comp.RunRoutine(Second());
            log.Add("first goes on");
        }
        comp.RunRoutine(First());
        host.Step(4);
        Assert.Equal(new[] { "first @1", "second 1 @1", "first goes on", "second 2 @2" }, log);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);

        static IEnumerator OneFrame() { yield return null; }
    }
}
