/*
 * Checks which objects hear collision and trigger callbacks, in what order and how often.
 * CallbackRecorder components are attached to the objects of interest; they log text such as
 * "enter table" or "trigger exit ball" and keep the Collision data, and stage.Host runs the steps
 * during which events arrive. Most checks compare whole event lists, so a duplicate or missing
 * event fails as surely as a wrong one. The scenes cover static, kinematic and dynamic partners,
 * since that mix decides whether a pair touches, triggers or stays silent.
 */
using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Physics;

public class CallbackTests
{
    [Fact]
    public void AFallingBallAndTheTableBothHearTheContactBeginAndEnd()
    {
        var stage = new PhysicsStage();
        var table = stage.Table();
        var tableEars = table.AddComponent<CallbackRecorder>();
        var ball = stage.Ball(new Vector3(0f, 2f, 0f));
        var ballEars = ball.GameObject.AddComponent<CallbackRecorder>();

        // Stepping stops as soon as the ball has heard something, so the table's list being filled
        // too shows that both sides are told within the same step.
        Assert.True(stage.Host.StepUntil(() => ballEars.Events.Count > 0, 240));
        Assert.Equal(new[] { "enter table" }, ballEars.Events);
        Assert.Equal(new[] { "enter ball" }, tableEars.Events);

        var hit = ballEars.Collisions[0];
        Assert.Same(table, hit.GameObject);
        // The table has no body, so the ball finds null here, while the table's own record names
        // the ball's body.
        Assert.Null(hit.Rigidbody);
        Assert.Equal("TableGroundPlane", hit.Collider.Material.Name);
        // The relative velocity is the listener's own minus the other's: negative Y for the
        // falling ball, positive for the table. A drop of 1.75 units gives nearly 6 units per
        // second, well past the bound of 3.
        Assert.True(hit.RelativeVelocity.Y < -3f, $"the ball approached at {hit.RelativeVelocity}");
        Assert.True(hit.Normal.Y > 0.9f, $"the normal seen by the ball points away from the table, got {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        var tableSide = tableEars.Collisions[0];
        Assert.Same(ball.GameObject, tableSide.GameObject);
        Assert.Same(ball, tableSide.Rigidbody);
        Assert.True(tableSide.RelativeVelocity.Y > 3f);

        // Thrown up and away, the ball leaves the table: both sides hear the end.
        ball.Velocity = new Vector3(0f, 8f, 0f);
        Assert.True(stage.Host.StepUntil(() => ballEars.Events.Count > 1, 60));
        Assert.Equal("exit table", ballEars.Events[1]);
        Assert.Equal("exit ball", tableEars.Events[1]);
    }

    [Fact]
    public void ContactsOfADeactivatedOrDestroyedObjectEndForTheOtherSide()
    {
        var stage = new PhysicsStage();
        var table = stage.Table();
        var tableEars = table.AddComponent<CallbackRecorder>();
        var ball = stage.Ball(new Vector3(0f, 0.3f, 0f));
        stage.Host.Step(30);
        Assert.Equal(new[] { "enter ball" }, tableEars.Events);

        // The ball is removed while resting, without ever moving away, so the exit has to come
        // from its deactivation. The table hears it during the next step.
        ball.GameObject.SetActive(false);
        stage.Host.Step();
        Assert.Equal(new[] { "enter ball", "exit ball" }, tableEars.Events);
        Assert.False(ball.IsSimulated);

        ball.GameObject.SetActive(true);
        stage.Host.Step(5);
        Assert.True(ball.IsSimulated);
        // Reactivating in the same place counts as a new contact and is announced again.
        Assert.Equal("enter ball", tableEars.Events[^1]);

        GameObject.Destroy(ball.GameObject);
        stage.Host.Step(2);
        Assert.Equal("exit ball", tableEars.Events[^1]);
        // The one body left is the table's static one.
        Assert.Equal(1, stage.World.BodyCount);
    }

    [Fact]
    public void AKinematicTriggerHearsADynamicBodyEnterAndLeaveAndSoDoesTheBody()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var waiting = new GameObject("waiting ball");
        waiting.Transform.Position = new Vector3(0f, 0.8f, 0f);
        var waitingBody = waiting.AddComponent<Rigidbody>();
        waitingBody.IsKinematic = true;
        var volume = waiting.AddComponent<SphereCollider>();
        // The volume spans 0.3 to 1.3 in height and so clears the table. A kinematic trigger hears
        // static colliders as well, and a lower one would add the table to the list.
        volume.Radius = 0.5f;
        volume.IsTrigger = true;
        var triggerEars = waiting.AddComponent<CallbackRecorder>();

        var domino = stage.Domino(3f);
        var dominoEars = domino.GameObject.AddComponent<CallbackRecorder>();
        // Without gravity the domino crosses in a straight line, 6 units at 3 per second, about
        // 120 of the 240 steps allowed.
        domino.UseGravity = false;
        domino.Velocity = new Vector3(-3f, 0f, 0f);
        stage.Host.StepUntil(() => domino.Transform.Position.X < -3f, 240);

        Assert.Equal(new[] { "trigger enter domino", "trigger exit domino" }, triggerEars.Events);
        // The domino may also log solid contacts, so its list is narrowed to trigger events before
        // comparing.
        Assert.Equal(new[] { "trigger enter waiting ball", "trigger exit waiting ball" }, dominoEars.Events.Where(e => e.StartsWith("trigger")));
    }

    /// <summary>
    /// The fourth combination, with neither object having a body, is left out because it must stay
    /// silent; TwoStaticCollidersNeverTrigger covers it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]   // kinematic trigger, static collider
    [InlineData(false, true)]   // static trigger, kinematic body
    [InlineData(true, true)]    // kinematic trigger, kinematic body
    public void TriggersSeeOverlapsBetweenBodiesTheSolverNeverPairs(bool triggerHasBody, bool otherHasBody)
    {
        var stage = new PhysicsStage();
        var trigger = new GameObject("crystal");
        if (triggerHasBody) trigger.AddComponent<Rigidbody>().IsKinematic = true;
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        var triggerEars = trigger.AddComponent<CallbackRecorder>();

        var other = new GameObject("visitor");
        other.Transform.Position = new Vector3(5f, 0f, 0f);
        if (otherHasBody) other.AddComponent<Rigidbody>().IsKinematic = true;
        other.AddComponent<SphereCollider>();
        var otherEars = other.AddComponent<CallbackRecorder>();
        // Starting 5 units apart and checking for silence shows that the enter event below comes
        // from the move and not from the setup.
        stage.Host.Step(3);
        Assert.Empty(triggerEars.Events);

        // Moved by its transform into the volume, then out again.
        other.Transform.Position = new Vector3(0.9f, 0f, 0f);
        // At 0.9 the shapes overlap and at 3 they are clear. Two steps at each place also show
        // that staying inside does not repeat the enter.
        stage.Host.Step(2);
        other.Transform.Position = new Vector3(3f, 0f, 0f);
        stage.Host.Step(2);

        Assert.Equal(new[] { "trigger enter visitor", "trigger exit visitor" }, triggerEars.Events);
        Assert.Equal(new[] { "trigger enter crystal", "trigger exit crystal" }, otherEars.Events);
    }

    [Fact]
    public void TwoStaticCollidersNeverTrigger()
    {
        var stage = new PhysicsStage();
        var trigger = new GameObject("zone");
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        var ears = trigger.AddComponent<CallbackRecorder>();
        // Neither object is given a position, so the two boxes coincide fully and the silence
        // cannot be put down to a gap.
        new GameObject("wall").AddComponent<BoxCollider>();
        stage.Host.Step(3);
        Assert.Empty(ears.Events);
    }

    [Fact]
    public void ARestingBodyInsideATriggerStaysInsideWhileItSleeps()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var zone = new GameObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        // The zone reaches from -2 to 2 and so overlaps the table too, but both are static and the
        // table stays out of the list.
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var ears = zone.AddComponent<CallbackRecorder>();
        var domino = stage.Domino(0f);
        stage.Host.StepSeconds(4f);
        // Sleep is confirmed before the list is read: a sleeping body must neither be dropped from
        // the trigger nor entered again.
        Assert.True(domino.IsSleeping);
        Assert.Equal(new[] { "trigger enter domino" }, ears.Events);

        // Switching the zone off for a step forgets the overlap, so the resting domino is
        // announced anew. The zone itself records no exit in between.
        zone.SetActive(false);
        stage.Host.Step();
        zone.SetActive(true);
        stage.Host.Step();
        Assert.Equal(new[] { "trigger enter domino", "trigger enter domino" }, ears.Events);
    }

    [Fact]
    public void CallbacksReachTheBodyObjectWhenTheColliderSitsOnAChild()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var root = new GameObject("cart");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        root.AddComponent<Rigidbody>();
        var rootEars = root.AddComponent<CallbackRecorder>();
        var wheel = new GameObject("wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // The only collider sits on the child, and it has to join the body of its parent. A
        // contact is then heard by both objects, once each.
        wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        var wheelEars = wheel.AddComponent<CallbackRecorder>();

        Assert.True(stage.Host.StepUntil(() => rootEars.Events.Count > 0, 240));
        Assert.Equal(new[] { "enter table" }, rootEars.Events);
        Assert.Equal(new[] { "enter table" }, wheelEars.Events);
        // The wheel's lowest point is 0.5 + 0.25 = 0.75 below the root, so the cart touches down
        // with the root near 0.75.
        Assert.InRange(root.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillHear()
    {
        var stage = new PhysicsStage();
        var table = stage.Table();
        // The thrower is added ahead of the recorder, so its failure must not cut off handlers
        // that come later on the same object.
        table.AddComponent<Thrower>();
        var ears = table.AddComponent<CallbackRecorder>();
        stage.Ball(new Vector3(0f, 0.5f, 0f));
        stage.Host.Step(40);
        Assert.Equal(new[] { "enter ball" }, ears.Events);
        // The log line must carry both the callback's name and the exception's message, enough to
        // trace the failing handler.
        Assert.Contains(stage.Host.Runtime.Log.RecentLines(), l => l.Contains("OnCollisionEnter") && l.Contains("boom"));
    }

    private sealed class Thrower : Component, ICollisionHandler
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
        public void OnCollisionExit(Collision collision) { }
    }

    [Fact]
    public void AWaitingTriggerBallThatIsFiredLeavesItsTriggerOverlapsAndStartsTouching()
    {
        var stage = new PhysicsStage();
        var table = stage.Table();
        var tableEars = table.AddComponent<CallbackRecorder>();
        var domino = stage.Domino(2f);
        var dominoEars = domino.GameObject.AddComponent<CallbackRecorder>();

        var ball = stage.Ball(new Vector3(0f, 0.25f, 0f));
        var ballEars = ball.GameObject.AddComponent<CallbackRecorder>();
        var sphere = ball.GetComponent<SphereCollider>()!;
        ball.IsKinematic = true;
        // Centred at 0.25, the enlarged sphere reaches down to -0.5, into the table, and out to
        // 0.75 along X, short of the domino at 2. Hence the table is its one overlap while
        // waiting.
        sphere.Radius = 0.75f;          // three times its size while it waits
        sphere.IsTrigger = true;
        stage.Host.Step(5);
        Assert.Equal(new[] { "trigger enter table" }, ballEars.Events);
        Assert.Equal(new[] { "trigger enter ball" }, tableEars.Events.Where(e => e.StartsWith("trigger")));

        // Fired: normal size, solid, dynamic, one velocity change towards the domino.
        sphere.Radius = 0.25f;
        sphere.IsTrigger = false;
        ball.IsKinematic = false;
        // The push must come after the switch to dynamic, because a kinematic body ignores forces
        // and the ball would stay where it is.
        ball.AddForce(new Vector3(6f, 0f, 0f), ForceMode.VelocityChange);
        Assert.True(stage.Host.StepUntil(() => dominoEars.Events.Contains("enter ball"), 120));
        // The old overlap has to end before anything solid is reported, which is why the exit is
        // expected right after the first enter.
        Assert.Equal("trigger exit table", ballEars.Events[1]);
        Assert.Contains("enter table", ballEars.Events);
        Assert.Contains("enter domino", ballEars.Events);
        var hit = ballEars.Collisions.First(c => c.Collider.CompareTag("domino"));
        // The ball leaves at 6 units per second; asking for more than 3 leaves room for what it
        // loses on the table.
        Assert.True(hit.RelativeVelocity.X > 3f, $"the ball met the domino at {hit.RelativeVelocity}");
    }

    [Fact]
    public void TwoOverlappingTriggersHearEachOtherOnceWhenOneHasABody()
    {
        var stage = new PhysicsStage();
        var bomb = new GameObject("bomb");
        bomb.AddComponent<SphereCollider>().IsTrigger = true;
        var bombEars = bomb.AddComponent<CallbackRecorder>();
        var probe = new GameObject("probe");
        probe.Transform.Position = new Vector3(0.5f, 0f, 0f);
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        probe.AddComponent<SphereCollider>().IsTrigger = true;
        var probeEars = probe.AddComponent<CallbackRecorder>();
        // Both sides are triggers, so the pair could be found from either one. After three steps a
        // single event on each side shows that it is reported once.
        stage.Host.Step(3);
        Assert.Equal(new[] { "trigger enter probe" }, bombEars.Events);
        Assert.Equal(new[] { "trigger enter bomb" }, probeEars.Events);
    }

    [Fact]
    public void ABodyThatTurnsKinematicEndsItsContactWithTheTableAndKeepsTouchingDynamicBodies()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var boxBody = box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>();
        var boxEars = box.AddComponent<CallbackRecorder>();
        var ball = stage.Ball(new Vector3(0f, 1.3f, 0f));
        var ballEars = ball.GameObject.AddComponent<CallbackRecorder>();
        stage.Host.Step(30);
        // Table and ball may be reported in either order, so the events are sorted; descending
        // text order puts "enter table" first.
        Assert.Equal(new[] { "enter table", "enter ball" }, boxEars.Events.OrderByDescending(e => e));
        Assert.Equal(new[] { "enter box" }, ballEars.Events);

        boxBody.IsKinematic = true;   // frozen where it stands; the ball still rests on it
        stage.Host.Step(10);
        Assert.Equal("exit table", boxEars.Events.Last(e => e.EndsWith("table")));
        // The switch to kinematic breaks the ball's contact once and makes it again, so an exit
        // and a second enter are expected although the ball rests on the box throughout.
        Assert.Equal(new[] { "enter box", "exit box", "enter box" }, ballEars.Events);
        // Kinematic against static is not a contact pair, which leaves ball and box as the one
        // contact. Once the box is dynamic again its contact with the table returns and the count
        // becomes 2.
        Assert.Equal(1, stage.World.ContactCount);

        boxBody.IsKinematic = false;
        stage.Host.Step(10);
        Assert.Equal("enter table", boxEars.Events.Last(e => e.EndsWith("table")));
        Assert.Equal(2, stage.World.ContactCount);
    }
}
