/*
 * Drives tweens through a headless host, one frame at a time, and compares values, callbacks and
 * handle state with figures worked out by hand. Unless a test needs sixty frames a second, a frame
 * lasts 0.25 s, so a one-second tween takes four steps and is halfway after two. Probes and game
 * objects are made without naming a host, so a test creates its host before them. Two small
 * components record what they see in Update and LateUpdate, which pins down where in the frame
 * tweens advance.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Tweening;
using static ChainFall.Engine.Tests.Tweening.TweenFixture;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void ValuesReachTheirEndExactlyAndPassTheEasedMidpoint()
    {
        var host = QuarterSecondHost();
        var probe = NewProbe(value: 2f);
        var go = new GameObject("mover");
        go.Transform.Position = new Vector3(1, 2, 3);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new GameObject("child", parent.Transform);

        Probe.Fade(probe, 12f, 1f).SetEase(Ease.Linear);
        go.Transform.MoveTo(new Vector3(5, 6, 7), 1f).SetEase(Ease.InOutCubic);
        go.Transform.ScaleTo(0f, 1f).SetEase(Ease.OutBounce);
        child.Transform.MoveLocalTo(new Vector3(0, 4, 0), 1f);
        Color tint = Color.Black;
        Tweens.Color(host.Runtime, Color.Black, Color.Red, 1f, c => tint = c).SetEase(Ease.Linear);
        float number = 0f;
        Tweens.Float(host.Runtime, 0f, 10f, 1f, v => number = v); // default easing: out-quadratic

        // Two frames of 0.25 s bring each one-second tween to its midpoint. Linear gives 2 + 10 *
        // 0.5 = 7, in-out cubic is also exactly half there, and out-quadratic gives 1 - 0.5 * 0.5
        // = 0.75, hence 7.5 of 10.
        host.Step(2);
        Assert.Equal(7f, probe.Value, 4);
        Assert.Equal(new Vector3(3, 4, 5), go.Transform.Position);
        Assert.Equal(0.5f, tint.R, 4);
        Assert.Equal(7.5f, number, 4);

        // The last frame must land on the end value itself, so the float and colour checks from
        // here on have no tolerance.
        host.Step(2);
        Assert.Equal(12f, probe.Value);
        Assert.Equal(new Vector3(5, 6, 7), go.Transform.Position);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 4, 0), child.Transform.LocalPosition);
        // MoveLocalTo animates relative to the parent, so the parent's x of 10 is added to the
        // world position.
        Assert.Equal(new Vector3(10, 4, 0), child.Transform.Position);
        Assert.Equal(Color.Red, tint);
        Assert.Equal(10f, number);
        Assert.Equal(0, TweenRunner.Of(host.Runtime).ActiveCount);

        // The count of setter calls is compared rather than the value, because rewriting the same
        // end value would otherwise go unnoticed.
        int writes = probe.Writes;
        host.Step(4);
        Assert.Equal(writes, probe.Writes); // an ended tween writes nothing more
    }

    [Fact]
    public void TheDefaultEasingIsOutQuadratic()
    {
        Assert.Equal(Ease.OutQuad, TweenSettings.DefaultEase);
        var host = QuarterSecondHost();
        var probe = NewProbe();
        Probe.Fade(probe, 1f, 1f);
        // Halfway through, out-quadratic gives 1 - 0.5 * 0.5 = 0.75, where linear would give 0.5.
        host.Step(2);
        Assert.Equal(0.75f, probe.Value, 4);
    }

    [Fact]
    public void OneSecondAtSixtyFramesASecondEndsOnTheSixtiethFrame()
    {
        var host = new HeadlessHost(1f / 60f);
        var probe = NewProbe();
        bool done = false;
        Probe.Fade(probe, 1f, 1f).OnComplete(() => done = true);
        // 1/60 has no exact binary form, so the summed time may miss 1 by a rounding error. The
        // tween must neither end a frame early nor need a sixty-first.
        host.Step(59);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(1f, probe.Value);
    }

    [Fact]
    public void ADelayedTweenReadsItsStartWhenTheDelayEndsAndCompletesAfterDelayPlusDuration()
    {
        // A panel opened with a delay of 1.5 s fades over 0.5 s and reports open 2 s after the call.
        var host = new HeadlessHost(1f / 60f);
        var probe = NewProbe(value: 0.2f);
        int completedOnFrame = -1;
        Probe.Fade(probe, 1f, 0.5f).SetDelay(1.5f).OnComplete(() => completedOnFrame = host.Time.FrameCount);
        int start = host.Time.FrameCount;
        // 60 frames are 1 s of the 1.5 s delay, so the tween has not written anything yet.
        host.Step(60);
        Assert.Equal(0.2f, probe.Value);
        probe.Value = 0.6f; // changed during the wait: the fade starts from here
        // Frame 91 is the first of the fade's 30 frames. Out-quadratic gives about 0.066 there, so
        // the value is about 0.6 + 0.4 * 0.066 = 0.626. Had the start been read at the call, it
        // would be near 0.25.
        host.Step(31);
        Assert.True(probe.Value > 0.6f && probe.Value < 0.7f, $"value {probe.Value}");
        host.StepUntil(() => completedOnFrame >= 0, 200);
        // 90 frames of delay and 30 of fading make 120, with no frame lost between the two.
        Assert.Equal(120, completedOnFrame - start);
        Assert.Equal(1f, probe.Value);
    }

    [Fact]
    public void AZeroLengthTweenCompletesOnTheNextUpdate()
    {
        var host = QuarterSecondHost();
        var go = new GameObject("camera");
        bool moved = false;
        var tween = go.Transform.MoveTo(new Vector3(-25, 0, 0), 0f).OnComplete(() => moved = true);
        // A duration of zero still waits for the host: the call itself neither moves the target
        // nor runs the callback, so a caller can finish chaining settings first.
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.False(moved);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.True(moved);
        Assert.False(tween.IsActive);
        Assert.Equal(new Vector3(-25, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void ATweenMadeDuringAFrameCountsTimeFromTheNextFrame()
    {
        // Made in an Update: the time of that frame had passed before the call and is not the tween's.
        var host = QuarterSecondHost();
        var starter = new GameObject("starter").AddComponent<StartsTweensInUpdate>();
        // This tween exists before the frame in which it is played, so it shows that Play during
        // an Update follows the same rule as creation.
        starter.Paused = Probe.Fade(NewProbe(), 1f, 0f).OnComplete(() => starter.Log.Add($"played@{host.Time.Time}")).Pause();
        host.Step(2);
        Assert.Equal(new[] { "made@0.5" }, starter.Log);
        host.Step();
        // The zero-length tweens made or resumed in frame 2 complete in frame 3, in the order they
        // were created.
        Assert.Equal(new[] { "made@0.5", "played@0.75", "instant@0.75" }, starter.Log);
        host.Step();
        // Half a second counted from the end of frame 2 covers frames 3 and 4 and ends at 1 s.
        // Counting frame 2 as well would end it at 0.75 s.
        Assert.Equal(new[] { "made@0.5", "played@0.75", "instant@0.75", "half second@1" }, starter.Log);
    }

    /// <summary>
    /// Starts its tweens from inside an Update and logs the time at which each one completes.
    /// Paused must be set before the second frame.
    /// </summary>
    private sealed class StartsTweensInUpdate : Component
    {
        public readonly List<string> Log = new();
        public Tween Paused;
        protected internal override void Update()
        {
            // Frame 2 falls at 0.5 s. Acting on this single frame keeps later Updates from adding
            // more tweens to the log.
            if (Time.FrameCount != 2) return;
            Log.Add($"made@{Time.Time}");
            Paused.Play();
            Probe.Fade(TweenFixture.NewProbe(), 1f, 0f).OnComplete(() => Log.Add($"instant@{Time.Time}"));
            Probe.Fade(TweenFixture.NewProbe(), 1f, 0.5f).OnComplete(() => Log.Add($"half second@{Time.Time}"));
        }
    }

    [Fact]
    public void TweensAdvanceAfterUpdateAndBeforeLateUpdate()
    {
        var host = QuarterSecondHost();
        var watcher = new GameObject("w").AddComponent<PhaseWatcher>();
        // The duration is exactly one frame, so the tween completes within the only step taken and
        // the two phases of that frame see different flags.
        Probe.Fade(NewProbe(), 1f, 0.25f).OnComplete(() => watcher.Completed = true);
        host.Step();
        Assert.Equal(new[] { "update:False", "late:True" }, watcher.Seen);
    }

    /// <summary>
    /// Notes in both phases whether the tween has completed, so the position of the tween update in
    /// the frame can be read from the order and flags in Seen.
    /// </summary>
    private sealed class PhaseWatcher : Component
    {
        public bool Completed;
        public readonly List<string> Seen = new();
        protected internal override void Update() => Seen.Add($"update:{Completed}");
        protected internal override void LateUpdate() => Seen.Add($"late:{Completed}");
    }

    [Fact]
    public void ATweenCreatedPausedWaitsForPlayThenTakesItsWholeDuration()
    {
        var host = QuarterSecondHost();
        var probe = NewProbe();
        bool done = false;
        var tween = Probe.Fade(probe, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true).Pause();
        // 8 frames are 2 s, twice the duration. Time spent paused must not count, or the tween
        // would end at once on Play.
        host.Step(8);
        Assert.Equal(0f, probe.Value);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.Step(2);
        Assert.Equal(0.5f, probe.Value, 4);
        tween.Pause();
        // A pause in the middle keeps the elapsed 0.5 s, so after the next Play two more frames
        // are needed, not four.
        host.Step(4);
        Assert.Equal(0.5f, probe.Value, 4);
        tween.Play();
        host.Step(1);
        Assert.False(done);
        host.Step(1);
        Assert.True(done);
        Assert.Equal(1f, probe.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillRunsTheCompletionCallbackOnlyWhenCompleting(bool complete)
    {
        var host = QuarterSecondHost();
        var probe = NewProbe();
        var calls = new List<string>();
        var tween = Probe.Fade(probe, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        host.Step(2);
        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(complete ? 1f : 0.5f, probe.Value, 4);
        Assert.Equal(complete ? new[] { "complete", "kill" } : new[] { "kill" }, calls);
        // 8 more frames outlast the duration, so a tween still running after the kill would change
        // the value.
        host.Step(8);
        Assert.Equal(complete ? 1f : 0.5f, probe.Value, 4);
        tween.Kill(true); // a second kill of an ended tween does nothing
        Assert.Equal(complete ? 2 : 1, calls.Count);
    }

    [Fact]
    public void KillingATweenThatHasNotStartedWithCompletingJumpsToTheEnd()
    {
        // A crystal reset right after its collect tween was made: the tween lands and its completion step runs.
        var host = QuarterSecondHost();
        var crystal = new GameObject("crystal");
        bool hidden = false;
        crystal.Transform.ScaleTo(0f, 0.8f).SetEase(Ease.OutBounce).OnComplete(() => hidden = true);
        // No frame has been stepped, so the tween has not begun. The kill must still write the end
        // value and run the callback inside this call, and it returns the number of tweens ended.
        Assert.Equal(1, crystal.Transform.KillTweens(complete: true));
        Assert.True(hidden);
        Assert.Equal(Vector3.Zero, crystal.Transform.LocalScale);
        // The scale is moved off the end value so that a tween still alive would show itself by
        // pulling it back to zero.
        crystal.Transform.LocalScale = Vector3.One;
        host.Step(8);
        Assert.Equal(Vector3.One, crystal.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingByTargetEndsOnlyThatTargetsTweens(bool complete)
    {
        var host = QuarterSecondHost();
        var camera = new GameObject("camera");
        var other = new GameObject("other");
        int cameraCompletions = 0;
        bool otherDone = false;
        camera.Transform.MoveTo(new Vector3(-25, 0, 0), 1f).OnComplete(() => cameraCompletions++);
        camera.Transform.ScaleTo(2f, 1f).OnComplete(() => cameraCompletions++);
        other.Transform.MoveTo(new Vector3(0, 5, 0), 1f).OnComplete(() => otherDone = true);
        host.Step(2);

        // The target is the Transform, the object that MoveTo and ScaleTo register, and one call
        // ends both of its tweens.
        int killed = Tweens.Kill(host.Runtime, camera.Transform, complete);

        Assert.Equal(2, killed);
        Assert.Equal(complete ? 2 : 0, cameraCompletions);
        // Without completing, the camera stays where two of four frames left it, short of -25, so
        // the comparison is false.
        Assert.Equal(complete, camera.Transform.Position == new Vector3(-25, 0, 0));
        Assert.False(Tweens.IsTweening(host.Runtime, camera.Transform));
        Assert.True(Tweens.IsTweening(host.Runtime, other.Transform));
        host.Step(2);
        Assert.True(otherDone);
        Assert.Equal(complete ? 2 : 0, cameraCompletions);
    }

    [Fact]
    public void ACompletionCallbackMayStartANewTweenOnTheTargetBeingKilled()
    {
        var host = QuarterSecondHost();
        var go = new GameObject("pulse");
        go.Transform.ScaleTo(2f, 1f).OnComplete(() => go.Transform.ScaleTo(1f, 1f));
        // The callback adds a tween for the same target while the kill is going through that
        // target's tweens. The result is 1 because the new tween is neither killed nor counted,
        // and it then runs its full four frames.
        Assert.Equal(1, go.Transform.KillTweens(complete: true));
        Assert.True(Tweens.IsTweening(host.Runtime, go.Transform));
        host.Step(4);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void LoopsReplayAndCompleteAfterTheLast(LoopType type, int loops, float[] values)
    {
        var host = QuarterSecondHost();
        var probe = NewProbe();
        int completions = 0;
        var tween = Probe.Fade(probe, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        var seen = new List<float>();
        for (int i = 0; i < values.Length; i++)
        {
            host.Step();
            seen.Add(probe.Value);
        }
        Assert.Equal(values, seen);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilKilled()
    {
        var host = QuarterSecondHost();
        var probe = NewProbe();
        bool done = false;
        var tween = Probe.Fade(probe, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        // 401 frames are 100.25 s, which is 200 legs of 0.5 s and half of the next. That leg runs
        // forward, so the value is 0.5 and completing lands on 1; on a backward leg it would land
        // on 0.
        host.Step(401);
        Assert.True(tween.IsActive);
        Assert.False(done);
        Assert.Equal(0.5f, probe.Value, 4);
        tween.Kill(complete: true);
        Assert.True(done);
        Assert.Equal(1f, probe.Value); // the end of the leg it was on
    }

    [Fact]
    public void TweensOfADestroyedTargetStopWithoutCallingIntoIt()
    {
        var host = QuarterSecondHost();
        var go = new GameObject("crystal");
        var probe = go.AddComponent<Probe>();
        var calls = new List<string>();
        var scale = go.Transform.ScaleTo(0f, 1f).OnUpdate(() => calls.Add("scale update")).OnComplete(() => calls.Add("scale complete"));
        var fade = Probe.Fade(probe, 1f, 1f).OnComplete(() => calls.Add("fade complete")).OnKill(() => calls.Add("fade kill"));
        host.Step();
        // The first frame already logged an update, so the log is cleared to leave only what
        // happens after Destroy.
        calls.Clear();
        int writes = probe.Writes;

        GameObject.Destroy(go); // takes effect at the end of the frame
        host.Step();
        // The object is still alive during this frame, so both tweens advance once more. This
        // accounts for the single update call and the one extra write checked below.
        Assert.Equal(new[] { "scale update" }, calls);
        host.Step(8);
        // A tween dropped because its target is gone runs neither its completion nor its kill
        // callback, so handlers cannot touch a destroyed object.
        Assert.Equal(new[] { "scale update" }, calls);
        Assert.Equal(writes + 1, probe.Writes);
        Assert.False(scale.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, TweenRunner.Of(host.Runtime).ActiveCount);
        Assert.Equal(0, go.Transform.KillTweens(complete: true));
    }

    [Fact]
    public void ADestroyedComponentTargetStopsItsTweenWhileItsObjectLivesOn()
    {
        var host = QuarterSecondHost();
        var probe = NewProbe();
        var tween = Probe.Fade(probe, 1f, 1f);
        host.Step();
        int writes = probe.Writes;
        // Only the component is destroyed, and at once, so not even one more write is allowed. The
        // check must look at the tween's own target and not just at its game object.
        GameObject.DestroyImmediate(probe);
        host.Step(4);
        Assert.Equal(writes, probe.Writes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AnOldHandleNeverControlsTheTweenThatReusedItsObject()
    {
        var host = QuarterSecondHost();
        var probe = NewProbe();
        var first = Probe.Fade(probe, 1f, 0.25f);
        // The state object is kept so the test can prove that it is reused; without reuse the
        // checks below would pass trivially.
        var firstState = first.State;
        host.Step(); // completes and is recycled
        Assert.False(first.IsActive);

        bool secondDone = false;
        var second = Probe.Fade(probe, 5f, 0.5f).SetEase(Ease.Linear).OnComplete(() => secondDone = true);
        Assert.Same(firstState, second.State); // the same object serves the new tween
        first.Kill();
        // Had any of these calls reached the second tween, it would loop forever, lose its
        // callback or stay paused, and the checks after the steps would fail.
        first.SetEase(Ease.InBack).SetLoops(-1).OnComplete(null).Pause();
        Assert.False(first.IsActive);
        Assert.True(second.IsPlaying);
        // Handles over the same state object still compare unequal, so a stored handle can tell
        // its own tween from a later one.
        Assert.NotEqual(first, second);
        host.Step(2);
        Assert.True(secondDone);
        Assert.Equal(5f, probe.Value);
    }

    [Fact]
    public void TheEmptyHandleIsNoTween()
    {
        Tween none = default;
        Assert.False(none.IsActive);
        // Each setting returns a handle that can be chained even when there is no tween, so
        // callers need no check before using a default handle.
        none.SetEase(Ease.Linear).SetDelay(1f).Pause().Play().Kill(true);
        Assert.Equal(0f, none.Duration);
    }

    [Fact]
    public void BadDurationsAndTimingChangesAfterTheStartAreRefused()
    {
        var host = QuarterSecondHost();
        var probe = NewProbe();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Probe.Fade(probe, 1f, float.NaN));
        Assert.Contains("duration", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Probe.Fade(probe, 1f, -1f));
        var tween = Probe.Fade(probe, 1f, 1f);
        // -1 means endless loops and is accepted, so -2 is the first value below the allowed
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        host.Step();
        // One step has started the tween, and a delay can no longer be put in front of a start
        // that has passed.
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
    }

    [Fact]
    public void ARoutineCanWaitForATween()
    {
        var host = QuarterSecondHost();
        var splash = new GameObject("splash").AddComponent<Probe>();
        var log = new List<string>();
        splash.StartRoutine(Hide(splash, log));
        host.Step(2); // the fade ends in the second frame; the routine sees it when it next resumes
        Assert.Equal(new[] { "fading" }, log);
        host.Step();
        Assert.Equal(new[] { "fading", "hidden" }, log);
    }

    /// <summary>
    /// Runs up to the yield and goes on only once the tween is no longer under way, so "hidden" in
    /// the log marks the moment the wait ended.
    /// </summary>
    private static System.Collections.IEnumerator Hide(Probe group, List<string> log)
    {
        log.Add("fading");
        yield return Probe.Fade(group, 0f, 0.5f).WaitForCompletion();
        log.Add("hidden");
    }
}
