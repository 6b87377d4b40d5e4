/*
 * Steps a headless host with 100 endlessly looping tweens and one looping sequence, then measures
 * what the calling thread allocates over 100 further frames, which must be nothing.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Tweening;
using ChainFall.Testing;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var host = new HeadlessHost(1f / 60f);
        var pulse = new GameObject("pulse");
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject($"mover {i}");
            if (i % 2 == 0) go.Transform.MoveTo(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutCubic);
            else go.Transform.ScaleTo(2f, 0.7f).SetLoops(-1).SetEase(Ease.OutBounce);
        }
        Tweens.Sequence(host.Runtime)
            .Append(pulse.Transform.ScaleTo(1.05f, 0.5f))
            .Append(pulse.Transform.ScaleTo(1f, 0.5f))
            .SetLoops(-1);
        host.Step(300); // warm up: every path has run and been compiled

        long allocated = ThreadAllocations.During(() => host.Step(100));

        // The 100 movers and the sequence make 101. The sequence's two scale tweens are not
        // counted separately, and no loop has ended.
        Assert.Equal(101, TweenRunner.Of(host.Runtime).ActiveCount);
        Assert.Equal(0, allocated);
    }
}
