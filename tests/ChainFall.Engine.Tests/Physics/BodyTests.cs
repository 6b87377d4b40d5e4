/*
 * Runs rigid bodies, colliders and world queries through small scenes and compares the outcome
 * with hand-worked physics. Each test builds its own PhysicsStage, places objects through their
 * transforms and advances time with stage.Host, whose steps are worth 1/60 s in the expected
 * values. Poses travel both ways: a transform moved by hand is carried into the body by the next
 * step, and a dynamic body's result is written back to its transform. Kinematic switching,
 * activation and attaching a body take effect at once and are asserted without a step between,
 * while Destroy and moved transforms are given a step first.
 */
using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The range allows for the stepping method. With g = 9.81 and 60 steps, updating velocity
    /// before position gives a fall of about 4.99, and the other order about 4.82; both lie between
    /// 4.6 and 5.2.
    /// </summary>
    [Fact]
    public void ADynamicBodyFallsUnderGravityAndWritesItsPoseToTheTransform()
    {
        var stage = new PhysicsStage();
        var ball = stage.Ball(new Vector3(0f, 10f, 0f));
        stage.Host.StepSeconds(1f);
        // About half of g t² down after a second, whichever way the integrator rounds.
        Assert.InRange(ball.Transform.Position.Y, 10f - 5.2f, 10f - 4.6f);
        Assert.Equal(ball.Position, ball.Transform.Position);

        stage.World.Gravity = Vector3.Zero;
        stage.Host.Step();   // gravity already given to the step in flight still lands
        // The velocity is sampled after the extra step, because that step may still add one share
        // of gravity. From here on the speed must stay constant to two decimals over half a
        // second.
        var v = ball.Velocity;
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(v.Y, ball.Velocity.Y, 2);
    }

    [Fact]
    public void SwitchingBetweenKinematicAndDynamicKeepsThePoseAndAKinematicBodyStops()
    {
        var stage = new PhysicsStage();
        var ball = stage.Ball(new Vector3(0f, 10f, 0f));
        stage.Host.StepSeconds(0.5f);
        // The switch clears the velocity by itself: the next assertion reads zero before any step
        // has run. The half second that follows must leave the position exactly equal, with no
        // drift allowed.
        ball.IsKinematic = true;
        var held = ball.Transform.Position;
        Assert.Equal(Vector3.Zero, ball.Velocity);
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(held, ball.Transform.Position);

        // Moved by its transform while kinematic, then released where it was put.
        ball.Transform.Position = new Vector3(3f, 5f, 0f);
        // While the ball is kinematic the step carries the transform into the body. The comparison
        // is exact because nothing is integrated on the way.
        stage.Host.Step();
        Assert.Equal(new Vector3(3f, 5f, 0f), ball.Position);
        ball.IsKinematic = false;
        stage.Host.Step();
        Assert.Equal(3f, ball.Transform.Position.X, 4);
        // One step of free fall from rest is about 9.81 / 3600 = 0.003 units, so Y must still be
        // just under 5. A larger drop would mean that speed from before the hold had survived it.
        Assert.InRange(ball.Transform.Position.Y, 4.9f, 5f);
        stage.Host.StepSeconds(0.5f);
        Assert.True(ball.Transform.Position.Y < 4f);
    }

    [Fact]
    public void AKinematicBodyMovedByItsTransformPushesADynamicOneAndIsNotPushed()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(-2f, 0.5f, 0f);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        pusher.AddComponent<BoxCollider>();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0f, 0.25f, 0f);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        // Letting the box come to rest first makes the test harder: the pusher must wake a
        // sleeping body, not merely touch a moving one.
        stage.Host.StepSeconds(2f);   // the box falls asleep

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 add up to 3, taking the pusher from -2 to 1 at 3 units per
            // second. The final comparison uses three decimals because the sum gathers float
            // rounding.
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            stage.Host.Step();
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // The bound lies ahead of the pusher's centre at 1, so a box that had been passed through
        // and left near 0 fails here.
        Assert.True(box.Transform.Position.X > 1.2f, $"the box was not pushed ahead: {box.Transform.Position}");
    }

    [Fact]
    public void ABodyUnderAnInactiveObjectLeavesTheWorldAndReturnsWhereItsTransformIs()
    {
        var stage = new PhysicsStage();
        var pool = new GameObject("pool");
        var ball = stage.Ball(new Vector3(0f, 10f, 0f));
        ball.Transform.SetParent(pool.Transform);
        stage.Host.Step();
        // The count is kept as a baseline so that the check after deactivation measures a
        // difference of one body rather than a fixed number.
        int bodies = stage.World.BodyCount;

        // Only the parent is switched off, so the ball has to follow its ancestor's state. Both
        // assertions below run before any step, which makes the removal immediate.
        pool.SetActive(false);
        Assert.False(ball.IsSimulated);
        Assert.Equal(bodies - 1, stage.World.BodyCount);
        // The transform is moved while the body is out of the world. A second of stepping must
        // neither apply gravity nor write the old body pose over this position.
        ball.Transform.Position = new Vector3(5f, 2f, 0f);
        stage.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(5f, 2f, 0f), ball.Transform.Position);

        // Coming back reads the pose from the transform at once: ball.Position already matches
        // before the next step. The 0.3 s afterwards, a fall of roughly 0.44, shows that the body
        // is dynamic again.
        pool.SetActive(true);
        Assert.True(ball.IsSimulated);
        Assert.Equal(new Vector3(5f, 2f, 0f), ball.Position);
        stage.Host.StepSeconds(0.3f);
        Assert.True(ball.Transform.Position.Y < 2f);
    }

    [Fact]
    public void DestroyingTheObjectRemovesItsBody()
    {
        var stage = new PhysicsStage();
        var ball = stage.Ball(new Vector3(0f, 1f, 0f));
        stage.Host.Step();
        Assert.Equal(1, stage.World.BodyCount);
        // Destroy is followed by a step before anything is checked, unlike DestroyImmediate in the
        // next test, whose effect is asserted straight away.
        GameObject.Destroy(ball.GameObject);
        stage.Host.Step();
        Assert.Equal(0, stage.World.BodyCount);
        // The query looks where the ball was, so it catches a shape left behind in the world even
        // when the body count is already right.
        Assert.Equal(0, stage.World.OverlapSphere(new Vector3(0f, 1f, 0f), 1f, new List<Collider>()));
    }

    [Fact]
    public void CollidersAddedBeforeTheBodyJoinItAndReturnToStaticWhenTheBodyGoes()
    {
        var stage = new PhysicsStage();
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        // A collider without a body belongs to nothing yet; adding the Rigidbody afterwards must
        // adopt it without a step.
        Assert.Null(box.AttachedRigidbody);
        var rb = go.AddComponent<Rigidbody>();
        Assert.Same(rb, box.AttachedRigidbody);
        // Static colliders count as bodies too, as the lone table does in CallbackTests. A count
        // of 1 therefore shows that the crate's static entry was replaced and not kept beside the
        // dynamic one.
        Assert.Equal(1, stage.World.BodyCount);
        stage.Host.StepSeconds(0.5f);
        Assert.True(go.Transform.Position.Y < 4f);

        // Only the Rigidbody component goes; the object and its collider stay. The collider must
        // then hold still at exactly the same height, and the last query must still find it in the
        // world as a static one.
        GameObject.DestroyImmediate(rb);
        Assert.Null(box.AttachedRigidbody);
        var y = go.Transform.Position.Y;
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.Equal(1, stage.World.OverlapSphere(go.Transform.Position, 0.1f, new List<Collider>()));
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, Acceleration and VelocityChange are not. With
    /// amount 10 and mass 2, Force gives 10 / 2 / 60 = 0.083 and Impulse gives 10 / 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 5f / 60f)]            // F dt / m over one step
    [InlineData(ForceMode.Acceleration, 10f, 2f, 10f / 60f)]    // a dt
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]                // J / m
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]        // as given
    public void ForceModesChangeVelocityAsTheirNamesSay(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var stage = new PhysicsStage();
        stage.World.Gravity = Vector3.Zero;
        var ball = stage.Ball(Vector3.Zero);
        ball.Mass = mass;
        stage.Host.Step();
        ball.AddForce(new Vector3(amount, 0f, 0f), mode);
        stage.Host.Step();
        Assert.Equal(expectedSpeed, ball.Velocity.X, 2);
        // A second step without a new AddForce separates a cleared force from a kept one: a kept
        // Force of 10 would bring the speed to 0.17 instead of 0.08.
        stage.Host.Step();
        Assert.Equal(expectedSpeed, ball.Velocity.X, 2);   // a force lasts one step
    }

    [Fact]
    public void ForcesOnAKinematicBodyAreIgnored()
    {
        var stage = new PhysicsStage();
        var ball = stage.Ball(Vector3.Zero);
        ball.IsKinematic = true;
        // VelocityChange is the mode that would move the ball furthest here, as no mass or step
        // length reduces it. Gravity is left on, so the exact zero afterwards shows that a
        // kinematic body ignores that as well.
        ball.AddForce(new Vector3(100f, 0f, 0f), ForceMode.VelocityChange);
        stage.Host.Step(5);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
    }

    [Fact]
    public void AnExplosionPushesAwayFromItsCentreFadingWithDistanceAndNotBeyondItsRadius()
    {
        var stage = new PhysicsStage();
        stage.World.Gravity = Vector3.Zero;
        var near = stage.Ball(new Vector3(1f, 0f, 0f));
        var far = stage.Ball(new Vector3(0f, 0f, -3f));
        // The nearest point of this ball is 6 - 0.25 = 5.75 from the centre, beyond the radius of
        // 5, so its velocity must stay exactly zero.
        var outside = stage.Ball(new Vector3(0f, 0f, 6f));
        stage.Host.Step();
        foreach (var b in new[] { near, far, outside })
            b.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        stage.Host.Step();

        // With an upwards modifier of 0 the push runs straight from the centre through the ball,
        // so the sideways component has to vanish apart from rounding.
        Assert.True(near.Velocity.X > 0f && MathF.Abs(near.Velocity.Z) < 1e-3f);
        Assert.True(far.Velocity.Z < 0f && MathF.Abs(far.Velocity.X) < 1e-3f);
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        // Measured to the nearest point of the ball: 0.75 and 2.75 of a radius of 5.
        Assert.Equal(10f * (1f - 0.75f / 5f), near.Velocity.Length(), 2);
        Assert.Equal(10f * (1f - 2.75f / 5f), far.Velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void AnUpwardsModifierLiftsWhatTheExplosionThrows()
    {
        var stage = new PhysicsStage();
        stage.World.Gravity = Vector3.Zero;
        var ball = stage.Ball(new Vector3(2f, 0f, 0f));
        stage.Host.Step();
        // The ball lies level with the centre, so any upward speed comes from the modifier of 1.
        // Treating the blast as 1 unit lower would give a Y to X ratio of 1 / 2, comfortably above
        // the 0.3 asked for.
        ball.AddExplosionForce(10f, Vector3.Zero, 10f, 1f, ForceMode.Impulse);
        stage.Host.Step();
        Assert.True(ball.Velocity.Y > 0.3f * ball.Velocity.X, $"velocity {ball.Velocity}");
    }

    [Fact]
    public void FrozenAxesHoldUnderGravityAndPushes()
    {
        var stage = new PhysicsStage();
        var ball = stage.Ball(new Vector3(0f, 5f, 0f));
        ball.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        // Pins the numeric values of the flags: 4 for position Y and 96 for rotation Y and Z
        // together. Renumbering the enum breaks this line even if the behaviour stays right.
        Assert.Equal(96 + 4, (int)ball.Constraints);
        // The push has a free part and a frozen part. X may move, about 1 unit in a second, while
        // Y must absorb both this push and gravity; the torque acts on the two frozen axes alone.
        ball.AddForce(new Vector3(1f, 1f, 0f), ForceMode.VelocityChange);
        ball.AddTorque(new Vector3(0f, 5f, 5f), ForceMode.VelocityChange);
        stage.Host.StepSeconds(1f);
        Assert.Equal(5f, ball.Transform.Position.Y, 3);
        Assert.True(ball.Transform.Position.X > 0.5f);
        Assert.True(PhysicsStage.AngleBetween(ball.Transform.Rotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void SleepAndWakeUp()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var domino = stage.Domino(0f);
        stage.Host.Step();
        // Guards the rest of the test: a domino that were asleep after its first step would make
        // the explicit Sleep below prove nothing.
        Assert.False(domino.IsSleeping);
        domino.Sleep();
        stage.Host.Step(3);
        Assert.True(domino.IsSleeping);
        // WakeUp must last through a step even though the domino is not moving. Falling asleep
        // again takes a stretch of rest, for which the three seconds below leave time.
        domino.WakeUp();
        stage.Host.Step();
        Assert.False(domino.IsSleeping);
        stage.Host.StepSeconds(3f);
        Assert.True(domino.IsSleeping);   // at rest it sleeps by itself
    }

    [Fact]
    public void ABodyThatDoesNotDetectCollisionsFallsThroughTheTableButTriggersSeeIt()
    {
        var stage = new PhysicsStage();
        var table = stage.Table();
        var tableEars = table.AddComponent<CallbackRecorder>();
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(0f, -3f, 0f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var zoneEars = zone.AddComponent<CallbackRecorder>();
        var ball = stage.Ball(new Vector3(0f, 1f, 0f));
        // Turning detection off removes the solid contact but not the trigger overlap. In 1.5 s
        // the ball falls about 11 units, through the table and right across the zone at -3, so the
        // zone hears one enter followed by one exit.
        ball.DetectCollisions = false;
        stage.Host.StepSeconds(1.5f);
        Assert.True(ball.Transform.Position.Y < -3f);
        Assert.Empty(tableEars.Events);
        Assert.Equal(new[] { "trigger enter ball", "trigger exit ball" }, zoneEars.Events);
    }

    [Fact]
    public void BadValuesAreRefusedAndNameTheObject()
    {
        var stage = new PhysicsStage();
        var ball = stage.Ball(Vector3.Zero);
        var sphere = ball.GetComponent<SphereCollider>()!;
        var box = ball.GameObject.AddComponent<BoxCollider>();

        // Assert.Throws accepts the exact exception type and no subclass, so these lines also fix
        // which setters raise ArgumentException and which raise ArgumentOutOfRangeException.
        AssertNames(Assert.Throws<ArgumentException>(() => ball.AddForce(new Vector3(float.NaN, 0f, 0f))));
        AssertNames(Assert.Throws<ArgumentException>(() => ball.Velocity = new Vector3(0f, float.PositiveInfinity, 0f)));
        AssertNames(Assert.Throws<ArgumentException>(() => ball.AngularVelocity = new Vector3(float.NaN)));
        AssertNames(Assert.Throws<ArgumentException>(() => ball.AddExplosionForce(float.NaN, Vector3.Zero, 1f)));
        AssertNames(Assert.Throws<ArgumentOutOfRangeException>(() => ball.Mass = -1f));
        AssertNames(Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = 0f));
        AssertNames(Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1f, 0f, 1f)));
        AssertNames(Assert.Throws<ArgumentOutOfRangeException>(() => box.Center = new Vector3(float.NaN)));
        // The transform refuses NaN by itself, and its message is not required to name the object.
        Assert.Throws<ArgumentException>(() => ball.Transform.Position = new Vector3(float.NaN));
        // Stepping after all the refusals shows that none of the rejected values was stored, since
        // a NaN velocity or force would spread into the position.
        stage.Host.Step();
        Assert.True(JitterFinite(ball.Transform.Position));

        void AssertNames(Exception e) => Assert.Contains("'ball'", e.Message);
    }

    /// <summary>
    /// One NaN or infinite component is enough to make this false.
    /// </summary>
    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void AColliderScaledToNothingLeavesTheWorldUntilItGrowsAgain()
    {
        var stage = new PhysicsStage();
        var crystal = new GameObject("crystal");
        crystal.AddComponent<SphereCollider>();
        var found = new List<Collider>();
        // A zero scale leaves no usable shape, so the collider has to drop out of queries while
        // its component lives on. The next step takes the change in, and the later scale of 2 has
        // to bring it back the same way.
        crystal.Transform.LocalScale = Vector3.Zero;
        stage.Host.Step();
        Assert.Equal(0, stage.World.OverlapSphere(Vector3.Zero, 0.1f, found));
        crystal.Transform.LocalScale = new Vector3(2f);
        stage.Host.Step();
        // The query reaches inwards to 0.9 - 0.05 = 0.85, so a hit shows that the collider came
        // back at its scaled size and not as a tiny sphere at the origin.
        Assert.Equal(1, stage.World.OverlapSphere(new Vector3(0.9f, 0f, 0f), 0.05f, found));
    }

    [Fact]
    public void ColliderBoundsFollowSizeCentreScaleAndPose()
    {
        var stage = new PhysicsStage();
        var go = new GameObject("domino");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 1f, 0.5f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        // The scale of 2 acts on X alone: the width is 0.2 × 2 = 0.4. The local centre offset of
        // 0.5 along Y is added to the position, 2 + 0.5 = 2.5.
        var b = box.Bounds;
        Assert.Equal(new Vector3(1f, 2.5f, 3f), b.Center);
        Assert.Equal(0.4f, b.Size.X, 4);
        Assert.Equal(1f, b.Size.Y, 4);
        Assert.Equal(0.5f, b.Size.Z, 4);

        // A quarter turn about Y swaps the X and Z extents, and the bounds must show it without a
        // step. Four decimals leave room for rounding in the rotation.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        b = box.Bounds;
        Assert.Equal(0.5f, b.Size.X, 4);
        Assert.Equal(0.4f, b.Size.Z, 4);
    }

    [Fact]
    public void ACompoundTableStopsABallOnEachOfItsBoxes()
    {
        var stage = new PhysicsStage();
        var table = new GameObject("table");
        // No Rigidbody is added, so the compound stays static. The inner faces are near -1.5 and
        // 1.5, and the middle ball must drop between them; a single hull around both boxes would
        // catch it.
        table.AddComponent<CompoundCollider>()
            .AddBox(new Vector3(-2f, 0f, 0f), new Vector3(1f, 1f, 1f))
            .AddBox(new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        var left = stage.Ball(new Vector3(-2f, 2f, 0f));
        var right = stage.Ball(new Vector3(2f, 2f, 0f));
        var middle = stage.Ball(new Vector3(0f, 2f, 0f));
        stage.Host.StepSeconds(2f);
        // Both box tops are at 0.5, the turn about Y leaving them level, so a ball of radius 0.25
        // rests at 0.75.
        Assert.InRange(left.Transform.Position.Y, 0.7f, 0.8f);
        Assert.InRange(right.Transform.Position.Y, 0.7f, 0.8f);
        Assert.True(middle.Transform.Position.Y < -1f);
    }

    [Fact]
    public void ACapsuleStandsOnItsRoundEndAtHalfItsHeight()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var go = new GameObject("pin");
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        // Without frozen rotation the capsule could topple from its round end and rest at the
        // height of its radius.
        go.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        // Height includes both round ends: the centre comes to rest at 1.5 / 2 = 0.75 and the
        // bounds are 1.5 tall. Were the ends added on top, those figures would be 1 and 2.
        capsule.Height = 1.5f;
        stage.Host.StepSeconds(2f);
        Assert.InRange(go.Transform.Position.Y, 0.72f, 0.78f);
        Assert.Equal(1.5f, capsule.Bounds.Size.Y, 3);
    }

    [Theory]
    [InlineData(1f)]     // a plain stage root
    [InlineData(2f)]     // a scaled one takes the general path
    public void ABodyUnderAMovedAndTurnedParentWritesItsWorldPoseCorrectly(float parentScale)
    {
        var stage = new PhysicsStage();
        stage.World.Gravity = Vector3.Zero;
        var root = new GameObject("stage");
        root.Transform.Position = new Vector3(-20f, 1f, 3f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        root.Transform.LocalScale = new Vector3(parentScale);
        var ball = stage.Ball(Vector3.Zero);
        // Passing false keeps the local pose, so the ball takes on the parent's placement, turn
        // and scale. The local X of 1 set next then means a distance of 1 or 2 from the root,
        // depending on the case.
        ball.Transform.SetParent(root.Transform, false);
        ball.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        stage.Host.Step();
        var start = ball.Transform.Position;
        // Velocity is in world space: 6 units per second for 0.5 s must add 3 along world Z. Read
        // in the parent's frame, the turn of 0.7 would send the ball another way.
        ball.Velocity = new Vector3(0f, 0f, 6f);
        ball.AngularVelocity = new Vector3(0f, 3f, 0f);
        stage.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(start + new Vector3(0f, 0f, 3f), ball.Transform.Position) < 0.01f, $"{ball.Transform.Position}");
        Assert.True(PhysicsStage.AngleBetween(ball.Rotation, ball.Transform.Rotation) < 0.01f);
        Assert.True(Vector3.Distance(ball.Position, ball.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void BodiesAtRestForSecondsAreStillPlacedWhereTheirTransformOrItsParentIsMoved()
    {
        var stage = new PhysicsStage();
        var root = new GameObject("stage");
        var crate = new GameObject("crate", root.Transform);
        crate.AddComponent<BoxCollider>();
        var lid = stage.Ball(new Vector3(0f, 5f, 0f));
        lid.IsKinematic = true;
        // Three quiet seconds give the world time to treat these objects as idle. The moves that
        // follow must still be noticed, for the static crate through its parent and for the
        // kinematic lid directly.
        stage.Host.StepSeconds(3f);
        // The list is reused by several queries, yet each is expected to return the number of its
        // own hits and not a running total.
        var found = new List<Collider>();

        root.Transform.Position = new Vector3(10f, 0f, 0f);
        lid.Transform.Position = new Vector3(-10f, 0f, 0f);
        stage.Host.Step();
        Assert.Equal(0, stage.World.OverlapSphere(Vector3.Zero, 0.1f, found));
        Assert.Equal(1, stage.World.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, found));
        Assert.Equal(1, stage.World.OverlapSphere(new Vector3(-10f, 0f, 0f), 0.1f, found));

        // Moved again later: the world keeps listening after each placing.
        stage.Host.StepSeconds(1f);
        root.Transform.Position = new Vector3(0f, 0f, 20f);
        stage.Host.Step();
        Assert.Equal(1, stage.World.OverlapSphere(new Vector3(0f, 0f, 20f), 0.1f, found));
    }

    /// <summary>Counts its Updates and rests until its object moves, as a still domino does.</summary>
    private sealed class MoveWatcher : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            // Resting is requested again on each Update, so the counter can rise further only if
            // something moves the object in between.
            RestUntilMoved();
        }
    }

    [Fact]
    public void ABodyThePhysicsMovesWakesWhatRestsOnItsObjectAndIsStillPlacedWhereItsTransformIsMovedByHand()
    {
        var stage = new PhysicsStage();
        var ball = stage.Ball(new Vector3(0f, 20f, 0f));
        var watcher = ball.GameObject.AddComponent<MoveWatcher>();
        // A watcher that was not woken by the written poses would update once and stay at 1.
        stage.Host.Step(3);
        // Falling, the ball's pose is written back every step, and each write wakes the resting watcher once.
        Assert.Equal(3, watcher.Updates);

        for (int round = 0; round < 2; round++)
        {
            var placed = new Vector3(5f + round, 30f, 0f);
            ball.Transform.Position = placed;
            stage.Host.Step();
            // The ball goes on falling during the step, so the body may be slightly below the
            // placed point; at under 1 unit per second one step covers less than 0.02.
            Assert.True(Vector3.Distance(placed, ball.Position) < 0.1f, $"round {round}: the body is at {ball.Position}");
            Assert.Equal(ball.Position, ball.Transform.Position);
        }
        // Two more steps give two more updates, 3 + 2 = 5. The move by hand and the pose written
        // back within one step must not wake the watcher twice.
        Assert.Equal(5, watcher.Updates);
    }

    [Fact]
    public void SyncTransformsLetsAQuerySeeAnObjectMovedSinceTheLastStep()
    {
        var stage = new PhysicsStage();
        var crate = new GameObject("crate");
        crate.AddComponent<BoxCollider>();
        stage.Host.Step();
        crate.Transform.Position = new Vector3(10f, 0f, 0f);
        var found = new List<Collider>();
        Assert.Equal(1, stage.World.OverlapSphere(Vector3.Zero, 0.1f, found));   // still where the last step left it
        // Pushes the moved transform into the world without advancing time. The old place has to
        // be empty afterwards as well, so the crate is moved and not duplicated.
        stage.World.SyncTransforms();
        Assert.Equal(0, stage.World.OverlapSphere(Vector3.Zero, 0.1f, found));
        Assert.Equal(1, stage.World.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, found));
    }

    [Fact]
    public void ObjectsOutliveADisposedWorldQuietly()
    {
        var stage = new PhysicsStage();
        var ball = stage.Ball(Vector3.Zero);
        stage.Host.Step();
        stage.World.Dispose();
        Assert.False(ball.IsSimulated);
        // With the world gone, using and destroying the ball and stepping the host must simply not
        // throw; the test has no other check on them.
        ball.AddForce(Vector3.UnitX);
        GameObject.DestroyImmediate(ball.GameObject);
        stage.Host.Step();
        // The runtime must not hand out the disposed world again.
        Assert.NotSame(stage.World, PhysicsWorld.Of(stage.Host.Runtime));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ContinuousCollisionStopsAFastBallAtAThinWall(bool continuous, bool passesThrough)
    {
        var stage = new PhysicsStage();
        stage.World.Gravity = Vector3.Zero;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 4f, 4f);
        // Touching needs the centre within 0.05 + 0.1 = 0.15 of the wall's centre, between 4.85
        // and 5.15. At 1.5 a step the ball stands at 4.5 and then at 6, so without continuous
        // collision no step sees an overlap.
        var ball = stage.Ball(Vector3.Zero, 0.1f);
        ball.ContinuousCollision = continuous;
        stage.Host.Step();
        ball.AddForce(new Vector3(90f, 0f, 0f), ForceMode.VelocityChange);   // 1.5 units a step
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(passesThrough, ball.Transform.Position.X > 5f);
    }

    [Theory]
    [InlineData(0.6f, 0.6f, 0.76f)]   // v² / (2 μ g) with v = 3
    [InlineData(0.0f, 0.6f, 1.53f)]   // an icy crate on a wooden table meets it halfway: μ = 0.3
    public void TwoSurfacesSlideWithTheMeanOfTheirFrictions(float crateFriction, float tableFriction, float expectedSlide)
    {
        var stage = new PhysicsStage();
        var table = stage.Table();
        table.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial("wood", tableFriction);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, 0.25f, 0f);
        var body = crate.AddComponent<Rigidbody>();
        // Keeps the crate flat, so that friction slows a sliding box and not a tipping one.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var box = crate.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.5f, 1f);
        box.Material = new PhysicsMaterial("ice", crateFriction);
        // Lets the crate settle on the table before it is given its speed.
        stage.Host.Step(10);
        body.Velocity = new Vector3(3f, 0f, 0f);
        stage.Host.StepSeconds(2f);
        // The mean of 0 and 0.6 is 0.3, giving 9 / (2 × 0.3 × 9.81) = 1.53. Taking the product or
        // the smaller value would give no friction and a slide of about 6 units in two seconds.
        // Even the slower stop takes about one second, and 15 percent either way covers solver
        // error.
        Assert.InRange(crate.Transform.Position.X, expectedSlide * 0.85f, expectedSlide * 1.15f);
    }
}
