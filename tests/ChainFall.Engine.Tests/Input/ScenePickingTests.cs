/*
 * Checks that the pointer can pick objects in a 3D scene through the camera and the physics world.
 * Table builds a camera looking down at a waiting ball and installs the PhysicsScenePicker;
 * OnScreen turns world points into pointer positions, so the tests need no fixed pixel
 * coordinates. One test drags the ball by its enlarged trigger, the other lays a UI panel over it
 * and expects the panel to win.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Input;

public class ScenePickingTests
{
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    private static (HeadlessHost host, Camera camera, DragRecorder ball, SphereCollider trigger) Table()
    {
        var host = new HeadlessHost();
        PhysicsWorld.Of(host.Runtime);
        // The tag marks this as the main camera; the picker is given no camera of its own, just
        // the runtime.
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 8, 8);
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();

        // A waiting ball: kinematic, its collider a trigger three times its radius.
        var ball = new GameObject("ball") { Tag = "ball" };
        ball.Transform.Position = new Vector3(0, 0.25f, 0);
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = ball.AddComponent<SphereCollider>();
        trigger.Radius = 0.75f;
        trigger.IsTrigger = true;
        var recorder = ball.AddComponent<DragRecorder>();
        PhysicsScenePicker.Install(host.Runtime);
        host.Step(2);
        return (host, camera, recorder, trigger);
    }

    /// <summary>
    /// Keeps the X and Y of the projected point and drops the rest, as a pointer position has two
    /// dimensions.
    /// </summary>
    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ThePointerGrabsTheWaitingBallByItsEnlargedTrigger()
    {
        var (host, camera, ball, _) = Table();
        var pointer = PointerInput.For(host.Runtime);
        // Just beside the ball itself but within three radii: still the ball.
        var start = OnScreen(camera, new Vector3(0.6f, 0.25f, 0));
        // The point lies 0.6 from the ball's centre: inside the trigger's 0.75, but outside the
        // ball's own radius of 0.25.
        pointer.PointerDown(start);
        Assert.Equal(ball.GameObject, pointer.Data.HitObject);
        Assert.False(pointer.Data.HitIsUi);
        pointer.PointerMove(start - new Vector2(0, 60));
        pointer.PointerUp(start - new Vector2(0, 80));
        // Two drags come from one explicit move, because the release is 20 further on and that
        // last stretch is delivered as a drag before the end.
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, ball.Log);

        // Far from the ball nothing is picked, even with queries told to skip triggers.
        PhysicsWorld.Of(host.Runtime).QueriesHitTriggers = false;
        Assert.True(new PhysicsScenePicker(host.Runtime).TryPick(start, out _));
        // Picking has to find triggers whatever this setting says, and must leave the setting as
        // it was for other queries.
        Assert.False(PhysicsWorld.Of(host.Runtime).QueriesHitTriggers);
        Assert.False(new PhysicsScenePicker(host.Runtime).TryPick(OnScreen(camera, new Vector3(3, 0.25f, 0)), out _));
    }

    [Fact]
    public void AUiPanelOverTheBallTakesThePress()
    {
        var (host, camera, ball, _) = Table();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("panel", canvas.Transform).AddComponent<Image>();
        // Stretched over the whole canvas, so the panel is sure to cover the ball wherever the
        // camera shows it.
        panel.Rect.Stretch();
        var at = OnScreen(camera, new Vector3(0, 0.25f, 0));
        var pointer = PointerInput.For(host.Runtime);
        pointer.PointerDown(at);
        // The same kind of gesture that drags the ball in the other test, so an empty log is the
        // panel's doing.
        pointer.PointerMove(at + new Vector2(0, -50));
        pointer.PointerUp(at + new Vector2(0, -50));
        Assert.Empty(ball.Log);
        Assert.True(pointer.Data.HitIsUi);
    }
}
