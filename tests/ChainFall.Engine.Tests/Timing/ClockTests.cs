/*
 * Steps a headless host through an hour of frames at 60 per second, 216000 in all, and checks that
 * the clock has not drifted and that a wait still ends on its exact frame.
 */
using System.Collections;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Routines;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Timing;

public class ClockTests
{
    private sealed class Host : Component { }

    [Fact]
    public void AnHourOfFramesAddsUpToAnHourAndWaitsStillEndOnTheirFrame()
    {
        var host = new HeadlessHost(1f / 60f);
        const int hour = 60 * 60 * 60;
        host.Step(hour - 1);
        var comp = new GameObject("host").AddComponent<Host>();
        host.Runtime.MarkSceneLoad();
        int resumedAt = 0;
        IEnumerator Wait() { yield return new WaitSeconds(0.5f); resumedAt = host.Time.FrameCount; }
        comp.StartRoutine(Wait());
        host.Step();

        // The float step is widened, not recomputed as a double, because the clock adds that
        // rounded step; the sum is about 3600.00019.
        double exact = hour * (double)(1f / 60f);
        Assert.Equal(exact, host.Time.TimeAsDouble, 6);
        Assert.Equal((float)exact, host.Time.Time);
        Assert.Equal(1f / 60f, host.Time.TimeSinceSceneLoad, 5);
        Assert.Equal(3600.0, host.Time.FixedTimeAsDouble, 2);

        host.Step(30);
        // The wait began at frame hour - 1 and half a second is 30 frames.
        Assert.Equal(hour + 29, resumedAt);
    }
}
