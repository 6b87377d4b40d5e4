/*
 * Checks the order and timing of tweens, pauses and callbacks placed in a sequence. A test builds
 * the whole sequence first, then steps a host with frames of a quarter of a second and compares
 * values or logged times, so each expected result can be counted in frames: half a second is two
 * steps. Once inside a sequence a tween is driven by it, and pausing, killing or looping is done
 * on the sequence. Steps may not be added after it has started to play.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Tweening;
using static ChainFall.Engine.Tests.Tweening.TweenFixture;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>Steps one frame at a time and notes what each frame showed.</summary>
    private static List<string> Record(HeadlessHost host, int frames, Func<string> show)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(show());
        }
        return seen;
    }

    [Fact]
    public void AppendedTweensPlayOneAfterAnotherAndJoinedOnesTogether()
    {
        var host = QuarterSecondHost();
        var a = NewProbe("a");
        var b = NewProbe("b");
        var c = NewProbe("c");
        Tweens.Sequence(host.Runtime)
            .Append(Probe.Fade(a, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Probe.Fade(b, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Probe.Fade(c, 1f, 0.25f).SetEase(Ease.Linear));

        var seen = Record(host, 5, () => $"{a.Value} {b.Value} {c.Value}");

        // Fade a takes frames 1 and 2. Then b and c start together: c lasts one frame and is done
        // in frame 3, while b is at 0.5 and ends in frame 4.
        Assert.Equal(new[] { "0.5 0 0", "1 0 0", "1 0.5 1", "1 1 1", "1 1 1" }, seen);
    }

    [Fact]
    public void IntervalsCallbacksAndInsertsFallOnTheirTimes()
    {
        var host = QuarterSecondHost();
        var probe = NewProbe();
        var log = new List<string>();
        // Append steps follow each other: a pause to 0.5, then the fade to 1. Insert times count
        // from the start of the sequence, so the callback at 0.75 falls within the fade, and the
        // zero-length fade at 1.5 stretches the duration from 1 to 1.5. The first callback logs
        // 0.25 because nothing runs before the first step.
        var sequence = Tweens.Sequence(host.Runtime)
            .AppendCallback(() => log.Add($"start@{host.Time.Time}"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"waited@{host.Time.Time}"))
            .Append(Probe.Fade(probe, 1f, 0.5f).OnComplete(() => log.Add($"faded@{host.Time.Time}")))
            .InsertCallback(0.75f, () => log.Add($"inserted@{host.Time.Time}"))
            .Insert(1.5f, Probe.Fade(NewProbe(), 1f, 0f).OnComplete(() => log.Add($"late@{host.Time.Time}")))
            .OnComplete(() => log.Add($"done@{host.Time.Time}"));
        Assert.Equal(1.5f, sequence.Duration);

        host.Step(8);

        Assert.Equal(new[] { "start@0.25", "waited@0.5", "inserted@0.75", "faded@1", "late@1.5", "done@1.5" }, log);
        Assert.Equal(1f, probe.Value);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void AFadeSequenceWithADelayReadsItsStartWhenItsTurnComes()
    {
        // Open with a delay: wait, fade the opacity from where it then is to 1, and report open.
        var host = QuarterSecondHost();
        var group = NewProbe(value: 0.4f);
        bool opened = false;
        Tweens.Sequence(host.Runtime)
            .AppendInterval(1f)
            .Append(Probe.Fade(group, 1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => opened = true);
        host.Step(2);
        // Changed while the pause still runs. Had the fade taken its start value of 0.4 when it
        // was built, the halfway value would be 0.7 and not the 0.5 expected below.
        group.Value = 0f;
        host.Step(2);
        // The pause ends exactly on the fourth frame, where the fade has made no progress yet.
        Assert.Equal(0f, group.Value);
        host.Step();
        Assert.Equal(0.5f, group.Value, 1e-5f);
        Assert.False(opened);
        host.Step();
        Assert.True(opened);
        Assert.Equal(1f, group.Value);
    }

    [Fact]
    public void AnEndlessPulseLoopRestartsFromItsFirstStep()
    {
        // Scale up over a second, back over a second, forever.
        var host = QuarterSecondHost();
        var text = new GameObject("tap text");
        int cycles = 0;
        var pulse = Tweens.Sequence(host.Runtime)
            .Append(text.Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
            .Append(text.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => cycles++)
            .SetLoops(-1);

        var seen = Record(host, 8, () => text.Transform.LocalScale.X.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // One cycle is a second, or four frames. The second cycle gives the same values because
        // the first leaves the scale at 1, where it began.
        Assert.Equal(new[] { "1.5", "2", "1.5", "1", "1.5", "2", "1.5", "1" }, seen);
        Assert.Equal(2, cycles);
        host.Step(400);
        Assert.True(pulse.IsActive);
        // 400 more frames are 100 cycles on top of the first 2, with no cycle lost or run twice at
        // the restarts.
        Assert.Equal(102, cycles);
    }

    [Fact]
    public void AFiniteSequenceLoopRunsItsCallbacksOncePerLoopAndCompletesOnce()
    {
        var host = QuarterSecondHost();
        int ticks = 0, completions = 0;
        Tweens.Sequence(host.Runtime).AppendInterval(0.25f).AppendCallback(() => ticks++).SetLoops(3).OnComplete(() => completions++);
        // Three loops need three frames; the further ones show that neither callback runs again.
        host.Step(10);
        Assert.Equal(3, ticks);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingASequenceWithCompletingPlaysTheRestAtOnce(bool complete)
    {
        var host = QuarterSecondHost();
        var group = NewProbe(value: 1f);
        var panel = new GameObject("panel");
        var log = new List<string>();
        var close = Tweens.Sequence(host.Runtime)
            .AppendInterval(1f)
            .Append(Probe.Fade(group, 0f, 0.5f).OnKill(() => log.Add("fade killed")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => { log.Add("closed"); panel.SetActive(false); });
        // Half a second in, the pause is still running and the fade has not started, so everything
        // after the pause is left to play.
        host.Step(2);

        close.Kill(complete);

        // Completing runs the remaining steps in order, then the sequence's completion, and last
        // the kill callback of the inner fade. A plain kill skips to that last one, which is
        // called although the fade never started, and leaves the group and the panel as they were.
        Assert.Equal(complete ? new[] { "callback", "closed", "fade killed" } : new[] { "fade killed" }, log);
        Assert.Equal(complete ? 0f : 1f, group.Value);
        Assert.Equal(!complete, panel.ActiveSelf);
        host.Step(8);
        // Eight more frames must add nothing to the log.
        Assert.Equal(complete ? 3 : 1, log.Count);
    }

    [Fact]
    public void ATweenInsideASequenceIsControlledOnlyByItsSequence()
    {
        var host = QuarterSecondHost();
        var go = new GameObject("inner");
        var inner = go.Transform.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        var sequence = Tweens.Sequence(host.Runtime).Append(inner);
        // Kill and Pause on the inner tween have no effect, as the movement further down shows,
        // while SetDelay throws because it would shift a tween whose place in the sequence is set.
        inner.Kill();
        inner.Pause();
        Assert.Equal(0, go.Transform.KillTweens()); // killing by target leaves tweens inside sequences alone
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));
        host.Step(2);
        // Two of four frames have run, so x is 2 of 4. It stays there while the sequence is paused
        // and goes on from there after Play.
        Assert.Equal(new Vector3(2, 0, 0), go.Transform.Position);
        sequence.Pause();
        host.Step(2);
        Assert.Equal(new Vector3(2, 0, 0), go.Transform.Position);
        sequence.Play();
        host.Step(2);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void ADestroyedTargetInsideASequenceStopsOnlyItsOwnTween()
    {
        var host = QuarterSecondHost();
        var doomed = NewProbe("doomed");
        var kept = NewProbe("kept");
        bool done = false;
        Tweens.Sequence(host.Runtime)
            .Append(Probe.Fade(doomed, 1f, 1f))
            .Join(Probe.Fade(kept, 1f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => done = true);
        host.Step();
        int writes = doomed.Writes;
        // Destroyed between frames, after one write or more. The count noted before must not rise,
        // and the sequence must still run its full second and complete.
        GameObject.DestroyImmediate(doomed.GameObject);
        host.Step(3);
        Assert.Equal(writes, doomed.Writes);
        Assert.True(done);
        Assert.Equal(1f, kept.Value);
    }

    [Fact]
    public void SequencesAreBuiltBeforeTheyPlayAndTakeOnlyFreshFiniteTweens()
    {
        var host = QuarterSecondHost();
        var running = Probe.Fade(NewProbe(), 1f, 5f);
        var finished = Probe.Fade(NewProbe(), 1f, 0f);
        var endless = Probe.Fade(NewProbe(), 1f, 1f).SetLoops(-1);
        var sequence = Tweens.Sequence(host.Runtime).AppendInterval(2f);
        // A tween that loops forever has no end, so no later step could be given a start time.
        Assert.Contains("without end", Assert.Throws<InvalidOperationException>(() => sequence.Append(endless)).Message);
        Assert.Throws<ArgumentException>(() => ((Tween)sequence).SetLoops(2, LoopType.Yoyo));
        // This one step puts the tweens in the states needed: running has started, the zero-length
        // finished has completed, and the sequence has begun to play. Each is then refused.
        host.Step();
        Assert.Contains("already started", Assert.Throws<InvalidOperationException>(() => Tweens.Sequence(host.Runtime).Append(running)).Message);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence(host.Runtime).Append(finished));
        Assert.Contains("started playing", Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f)).Message);
    }

    [Fact]
    public void ADelayedCallRunsOnceAfterItsTime()
    {
        var host = QuarterSecondHost();
        var times = new List<float>();
        Tweens.Delay(host.Runtime, 0.75f, () => times.Add(host.Time.Time));
        host.Step(8);
        // 0.75 seconds is the third frame; the five frames after it show that the call is not
        // repeated.
        Assert.Equal(new[] { 0.75f }, times);
    }

    [Fact]
    public void AnEmptyOrZeroLengthSequenceCompletesOnTheNextUpdate()
    {
        var host = QuarterSecondHost();
        var log = new List<string>();
        Tweens.Sequence(host.Runtime).OnComplete(() => log.Add("empty"));
        Tweens.Sequence(host.Runtime).AppendCallback(() => log.Add("callback")).Append(Probe.Fade(NewProbe(), 1f, 0f)).OnComplete(() => log.Add("zero"));
        // Building runs nothing, even where there is no time to wait. The next step then completes
        // both sequences in the order they were made, with the callback ahead of its sequence's
        // completion.
        Assert.Empty(log);
        host.Step();
        Assert.Equal(new[] { "empty", "callback", "zero" }, log);
    }
}
