/*
 * Runs a falling box, a tween and a waiting routine side by side, takes the focus away for 120
 * steps and gives it back. All three must stand still meanwhile and then go on without a jump.
 */
using System.Collections;
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Routines;
using ChainFall.Engine.Tests.Physics;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Hosting;

public class FocusPauseTests
{
    /// <summary>
    /// Empty, because it is only needed as a component to start the routine on.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void OutOfFocusTheGameStandsStillAndGoesOnFromWhereItStoodWhenTheFocusReturns()
    {
        var stage = new PhysicsStage();
        var host = stage.Host;
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0f, 10f, 0f);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>();
        var comp = new GameObject("host").AddComponent<Host>();
        float tweened = 0f;
        // Linear over one second, so the value equals the seconds played.
        Tweens.Float(host.Runtime, 0f, 1f, 1f, v => tweened = v).SetEase(Ease.Linear);
        int resumedAt = 0;
        IEnumerator Wait() { yield return new WaitSeconds(0.5f); resumedAt = host.Time.FrameCount; }
        comp.StartRoutine(Wait());
        host.Step(15);                                   // a quarter second in
        // Time, height and tween value are captured together, so one comparison shows that none of
        // them moved.
        var at = (time: host.Time.Time, y: box.Transform.Position.Y, tweened);

        var focus = WindowFocus.Of(host.Runtime);
        focus.Report(focused: false);
        host.Step(120);
        Assert.Equal(at, (host.Time.Time, box.Transform.Position.Y, tweened));
        Assert.Equal(0, resumedAt);
        Assert.Equal(0f, host.Time.DeltaTime);

        focus.Report(focused: true);
        host.Step(15);                                   // the other quarter second: nothing was skipped
        Assert.Equal(0.5f, host.Time.Time, 4);
        Assert.Equal(0.5f, tweened, 2);
        // FrameCount goes on during the pause although Time does not: 30 played frames and 120
        // paused ones make 150.
        Assert.Equal(15 + 120 + 15, resumedAt);          // the half-second wait ends half a second of play in
        Assert.True(box.Transform.Position.Y < at.y, "the box falls on");
    }
}
