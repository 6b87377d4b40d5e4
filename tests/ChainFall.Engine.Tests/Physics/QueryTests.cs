/*
 * Checks the spatial queries of the physics world: sphere and box overlaps, rays and sphere casts.
 * Each test builds a small scene on its own PhysicsStage, with positions chosen so that the
 * expected count, distance and normal can be worked out by hand. Overlaps return a count and put
 * the colliders in the shared list, while casts return a bool and describe the first hit in an out
 * value. Most scenes are queried without any step; the two that step do so to let a ball settle or
 * a moved object be taken up.
 */
using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list is reused between
    /// the queries of one case but not across cases.
    /// </summary>
    private readonly List<Collider> _found = new();

    [Theory]
    [InlineData(2.0f, true)]    // the domino's near face is 1.9 from the centre: inside a radius of 2
    [InlineData(1.91f, true)]
    [InlineData(1.89f, false)]
    public void OverlapSphereFindsCollidersThatReachIntoItNotOnlyCentresInside(float radius, bool found)
    {
        var stage = new PhysicsStage();
        var domino = stage.Domino(2f);   // spans x 1.9 .. 2.1
        // Radius 1.91 is the telling case: the domino's centre, 2 away, lies outside the sphere,
        // yet its face at 1.9 is inside.
        int n = stage.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), radius, _found);
        Assert.Equal(found ? 1 : 0, n);
        if (found) Assert.Same(domino.GetComponent<Collider>(), _found[0]);
    }

    [Fact]
    public void OverlapSphereFollowsLayerMasksAndTheTriggerSetting()
    {
        var stage = new PhysicsStage();
        var crystal = new GameObject("crystal") { Layer = PhysicsStage.PickupLayer };
        crystal.AddComponent<SphereCollider>().IsTrigger = true;
        var rock = new GameObject("rock");
        rock.AddComponent<BoxCollider>();

        Assert.Equal(2, stage.World.OverlapSphere(Vector3.Zero, 1f, _found));
        // The mask has every bit set except bit 8, the crystal's layer, so the rock on its default
        // layer still passes.
        Assert.Equal(1, stage.World.OverlapSphere(Vector3.Zero, 1f, _found, ~(1 << PhysicsStage.PickupLayer)));
        Assert.Same(rock, _found[0].GameObject);
        // No mask is given from here on, so only the trigger setting can keep the crystal out.
        stage.World.QueriesHitTriggers = false;
        Assert.Equal(1, stage.World.OverlapSphere(Vector3.Zero, 1f, _found));
        Assert.Same(rock, _found[0].GameObject);
    }

    [Fact]
    public void OverlapBoxRespectsItsRotation()
    {
        var stage = new PhysicsStage();
        var post = new GameObject("post");
        post.Transform.Position = new Vector3(1.2f, 0f, 1.2f);
        post.AddComponent<SphereCollider>().Radius = 0.2f;
        var flat = Quaternion.Identity;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f); // long axis towards +x +z
        // The size argument acts as half extents. The post's centre is about 1.7 from the origin
        // and its radius 0.2, so the turned box must reach beyond 1.5 along its long axis; it
        // reaches 2. Flat, the box ends at z = 0.1 while the post begins at z = 1.
        Assert.Equal(0, stage.World.OverlapBox(Vector3.Zero, new Vector3(2f, 0.5f, 0.1f), flat, _found));
        Assert.Equal(1, stage.World.OverlapBox(Vector3.Zero, new Vector3(2f, 0.5f, 0.1f), turned, _found));
    }

    [Fact]
    public void RaycastReportsTheFirstHitWithPointNormalAndDistance()
    {
        var stage = new PhysicsStage();
        var near = new GameObject("near");
        near.Transform.Position = new Vector3(0f, 0f, -5f);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("far");
        far.Transform.Position = new Vector3(0f, 0f, -10f);
        far.AddComponent<BoxCollider>();

        // The direction has length 2 on purpose: the distance must still come out in world units,
        // 5 - 0.5 = 4.5 to the near box's face, and not in multiples of the direction.
        Assert.True(stage.World.Raycast(Vector3.Zero, new Vector3(0f, 0f, -2f), out var hit));
        Assert.Same(near, hit.Collider.GameObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-4.5f, hit.Point.Z, 3);
        Assert.Equal(1f, hit.Normal.Z, 3);
        // The face at 4.5 lies beyond the limit of 4, so there is no hit.
        Assert.False(stage.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, maxDistance: 4f));
    }

    [Fact]
    public void CastsSkipMaskedLayersAndTriggersWhenAsked()
    {
        var stage = new PhysicsStage();
        var crystal = new GameObject("crystal") { Layer = PhysicsStage.PickupLayer };
        crystal.Transform.Position = new Vector3(0f, 0f, -3f);
        crystal.AddComponent<SphereCollider>().IsTrigger = true;
        var pickup = new GameObject("pickup");
        pickup.Transform.Position = new Vector3(0f, 0f, -6f);
        pickup.AddComponent<SphereCollider>().IsTrigger = true;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0f, 0f, -9f);
        wall.AddComponent<BoxCollider>();

        int noCrystals = ~(1 << PhysicsStage.PickupLayer);
        Assert.True(stage.World.SphereCast(Vector3.Zero, 0.25f, -Vector3.UnitZ, out var hit, 80f));
        Assert.Same(crystal, hit.Collider.GameObject);
        // The distance is how far the sphere's centre travels: 3 - 0.5 - 0.25 = 2.25. The ray
        // below has no radius and goes 2.5.
        Assert.Equal(2.25f, hit.Distance, 2);      // the crystal's surface is at z = -2.5
        Assert.Equal(1f, hit.Normal.Z, 2);
        Assert.Equal(-2.5f, hit.Point.Z, 2);
        Assert.True(stage.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 80f));
        Assert.Same(crystal, hit.Collider.GameObject);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Z, 3);
        // The pickup is a trigger too but keeps the default layer, so leaving out the crystal's
        // layer must reveal it and not the wall.
        Assert.True(stage.World.SphereCast(Vector3.Zero, 0.25f, -Vector3.UnitZ, out hit, 80f, noCrystals));
        Assert.Same(pickup, hit.Collider.GameObject);
        Assert.True(stage.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 80f, noCrystals));
        Assert.Same(pickup, hit.Collider.GameObject);

        stage.World.QueriesHitTriggers = false;
        Assert.True(stage.World.SphereCast(Vector3.Zero, 0.25f, -Vector3.UnitZ, out hit, 80f));
        Assert.Same(wall, hit.Collider.GameObject);
        // The sphere's centre stops one radius before the wall's face at z = -8.5.
        Assert.Equal(8.25f, hit.Distance, 2);
        Assert.Equal(-8.5f, hit.Point.Z, 2);
        Assert.Equal(1f, hit.Normal.Z, 2);
    }

    [Fact]
    public void ASphereCastFromABallRestingOnTheTableIsNotStoppedByTheTable()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var ball = stage.Ball(new Vector3(0f, 0.25f, 0f));
        var domino = stage.Domino(5f);
        stage.Host.Step(10);
        stage.World.QueriesHitTriggers = false;
        // The cast begins inside the ball's own collider and touching the table, and must pass
        // both to reach the domino.
        Assert.True(stage.World.SphereCast(ball.Transform.Position, 0.25f, Vector3.UnitX, out var hit, 80f));
        Assert.Same(domino.GameObject, hit.Collider.GameObject);
    }

    [Fact]
    public void QueriesSeeAStaticColliderWhereItsObjectMovedTo()
    {
        var stage = new PhysicsStage();
        var stageRoot = new GameObject("stage");
        var table = new GameObject("table", stageRoot.Transform);
        table.AddComponent<BoxCollider>();
        // This step takes the collider in at the origin, so the later move concerns one the world
        // already holds. Only the parent is moved; the table follows as its child.
        stage.Host.Step();
        stageRoot.Transform.Position = new Vector3(-20f, 0f, 0f);
        stage.Host.Step();
        Assert.Equal(0, stage.World.OverlapSphere(Vector3.Zero, 0.6f, _found));
        Assert.Equal(1, stage.World.OverlapSphere(new Vector3(-20f, 0f, 0f), 0.6f, _found));
    }

    [Fact]
    public void QueriesRefuseBadInputWithAClearMessage()
    {
        var stage = new PhysicsStage();
        // Assert.Throws accepts the exact exception type only, so NaN must give ArgumentException
        // itself, while a zero radius or an infinite one gives the out-of-range type. A zero
        // direction is no error: the ray just hits nothing.
        Assert.Throws<ArgumentException>(() => stage.World.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.World.SphereCast(Vector3.Zero, 0f, Vector3.UnitX, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.World.OverlapSphere(Vector3.Zero, float.PositiveInfinity, _found));
        Assert.False(stage.World.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }
}
