/*
 * Drives a ball made by AimFixture and checks what its contacts cause: haptic pulses, OnHit
 * events, camera shake, collected crystals, set-off bombs and layer changes. A test places
 * something near the ball, shoots if the ball has to be in flight, and then steps the host,
 * because contacts arise only as frames run. Box builds the things to touch, while ContactRecorder
 * and RecordingObstacle note what happened on their side. That second record matters where no hit
 * is expected: it proves that the touch took place and was ignored.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Tests.Grid;

namespace ChainFall.Game.Tests.Ball;

public sealed class ClickBallContactTests
{
    /// <summary>
    /// The rows come in pairs around the limits 8, 10, 20 and 50. The limit itself still belongs to
    /// the weaker pulse: 10 gives "selection" and 10.01 gives "light". At 8 and below there is no
    /// pulse.
    /// </summary>
    [Theory]
    [InlineData(0f, null)]
    [InlineData(8f, null)]
    [InlineData(8.01f, "selection")]
    [InlineData(10f, "selection")]
    [InlineData(10.01f, "light")]
    [InlineData(20f, "light")]
    [InlineData(20.01f, "medium")]
    [InlineData(50f, "medium")]
    [InlineData(50.01f, "heavy")]
    [InlineData(400f, "heavy")]
    public void TheImpactPulseFollowsTheSquaredSpeedExclusiveBelowInclusiveAbove(float squaredSpeed, string? pulse)
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        // Called directly, without a shot, so that the drag and release pulses do not mix with the
        // one under test.
        ball.HapticByVelocity(squaredSpeed);
        Assert.Equal(pulse is null ? [] : [pulse], f.Haptics.Pulses);
    }

    [Fact]
    public void ContactsBeforeTheShotRaiseNoHitNoPulseAndNoShake()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        // Made solid by hand, so a box dropped on the waiting ball really touches it.
        var collider = ball.GetComponent<SphereCollider>()!;
        collider.IsTrigger = false;
        // A waiting ball's collider has three times this radius, to make it easy to pick.
        // Shrinking it makes the box land on the ball itself.
        collider.Radius = BallTemplate.Radius;
        var box = Box("Box", ball.Transform.Position + new Vector3(0f, 1.5f, 0f), dynamic: true);
        var contacts = box.AddComponent<ContactRecorder>();
        int hits = 0;
        ball.OnHit += (_, _) => hits++;

        f.Host.StepSeconds(1f);

        // Checked first, because the three checks after it would also pass if the box had missed
        // the ball.
        Assert.Contains(ball.GameObject, contacts.Touched);
        Assert.Equal(0, hits);
        Assert.Empty(f.Haptics.Pulses);
        Assert.False(f.CameraService.IsShaking);
    }

    [Fact]
    public void AWaitingBallCollectsACrystalItsPickAreaReaches()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        var root = new GameObject("Stage").Transform;
        // Placed to the side, within the enlarged trigger of the waiting ball, so nothing has to
        // move for the two to overlap.
        f.Stage.Scope.Resolve<Crystal.Factory>().Create(ball.Transform.Position + new Vector3(0.8f, 0f, 0f), Color.White, root);

        f.Host.Step(3);

        Assert.Equal(1, f.Stage.Crystals.CollectedCount);
        // Collecting works through the trigger alone and must not count as a shot.
        Assert.False(ball.isFired);
    }

    [Fact]
    public void ABombTheWaitingBallReachesGoesOffAndShakesTheCameraForHalfASecond()
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        var bombTemplate = f.Stage.Holder.PrefabByName(BombTemplate.BaseName)!;
        var bomb = bombTemplate.Instantiate(ball.Transform.Position + new Vector3(-1.2f, 0f, 0f), Quaternion.Identity).GetComponent<Bomb>()!;
        var cameraAt = f.Camera.Transform.Position;

        Assert.True(f.Host.StepUntil(() => bomb.IsActivated, 5));
        float shakeStart = f.Host.Time.Time;
        float farthest = 0f;
        // The condition also serves as a probe: on each check it first notes how far the camera is
        // from its resting place, then says whether the shake is over.
        Assert.True(f.Host.StepUntil(() =>
        {
            farthest = MathF.Max(farthest, Vector3.Distance(f.Camera.Transform.Position, cameraAt));
            return !f.CameraService.IsShaking;
        }, 120));
        float shakeLength = f.Host.Time.Time - shakeStart;

        // A budget of 0.5 used at 1 a second: half a second of shaking and the frame that ends it.
        Assert.InRange(shakeLength, 0.5f, 0.5f + 2.5f / 60f);
        // The lower bound proves that the camera moved at all, the upper one that the shake stays
        // slight.
        Assert.InRange(farthest, 0.001f, 0.1f);
        // Compared exactly: the shake has to put the camera back in its place and leave no drift
        // behind.
        Assert.Equal(cameraAt, f.Camera.Transform.Position);
    }

    [Fact]
    public void TheFiredBallLandingOnTheTableReportsItsSquaredSpeedPulsesAndShakesByIt()
    {
        using var f = new AimFixture();
        f.Stage.LoadStage(StageText.Row(1, z0: -9f));
        var ball = f.CreateBall();
        var hits = new List<HitArgs>();
        ball.OnHit += (_, e) => hits.Add(e);
        var cameraAt = f.Camera.Transform.Position;

        f.Shoot(ball, new Vector2(0f, -103f));
        // Read before the next step, while the velocity is still the one set on release. A pull of
        // 103 px has strength 0.3 + 0.78 × 83 / 172 ≈ 0.676, so the speed is about 8.46 and its
        // square about 71.5, well over the 50 that a "heavy" pulse needs.
        float launched = ball.Rigidbody!.Velocity.LengthSquared();
        float farthest = 0f;
        // The hit count has to be part of the condition: before the landing nothing shakes, so
        // waiting for the shake to end would stop at once.
        f.Host.StepUntil(() =>
        {
            farthest = MathF.Max(farthest, Vector3.Distance(f.Camera.Transform.Position, cameraAt));
            return hits.Count > 0 && !f.CameraService.IsShaking;
        }, 60);

        var first = hits[0];
        Assert.Equal(TableTemplate.TableTag, first.ColliderTag);
        Assert.InRange(first.Velocity, launched * 0.8f, launched * 1.05f);
        Assert.True(first.Velocity > 50f, $"a 40 px pull lands at a squared speed of {first.Velocity}");
        // The first "selection" comes from the start of the drag, the second from the release, and
        // "heavy" from the landing. Later bounces may add more, hence only the first three are
        // compared.
        Assert.Equal(["selection", "selection", "heavy"], f.Haptics.Pulses.Take(3));
        // The shake's reach is tied to the squared speed: a landing at 70 may move the camera by
        // at most 0.014.
        Assert.InRange(farthest, 1e-4f, first.Velocity * 0.0002f);
    }

    /// <summary>
    /// The rows vary the tag on a plain surface first, then the surface name under a plain tag, so
    /// each reason for ignoring a contact is tested alone.
    /// </summary>
    [Theory]
    [InlineData("domino", "Default", true)]
    [InlineData("wall", "Default", true)]
    [InlineData(GameGrid.FallenDominoTag, "Default", false)]
    [InlineData("wall", "GroundPlane", false)]
    [InlineData("wall", "TheGroundPlane2", false)] // the ground is found by a part of its surface's name
    public void AFiredBallCountsEveryContactButTheGroundAndFallenDominoes(string tag, string surface, bool counted)
    {
        using var f = new AimFixture();
        var ball = f.CreateBall();
        // Without a Rigidbody the wall stays put. Its near face is 2.25 ahead of the ball's
        // centre, which at about 8.5 a second takes under 0.3 s, so the 0.6 s stepped below are
        // enough.
        var wall = Box("Wall", ball.Transform.Position + new Vector3(0f, 0f, -2.5f), dynamic: false, size: new Vector3(4f, 4f, 0.5f));
        wall.Tag = tag;
        wall.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(surface);
        var obstacle = wall.AddComponent<RecordingObstacle>();
        var contacts = wall.AddComponent<ContactRecorder>();
        var hits = new List<HitArgs>();
        ball.OnHit += (_, e) => hits.Add(e);

        f.Shoot(ball, new Vector2(0f, -103f));
        f.Host.StepSeconds(0.6f);

        // Holds in every row: an uncounted contact is still a real one.
        Assert.Contains(ball.GameObject, contacts.Touched);
        Assert.Equal(counted ? [tag] : [], hits.Select(h => h.ColliderTag));
        // The filter that drops the hit also keeps the touched Obstacle from being activated.
        Assert.Equal(counted ? 1 : 0, obstacle.Activations);
    }

    [Fact]
    public void AChangeBallLayerVolumeMovesTheBallToItsLayerAndOffShadowsWhileItIsInside()
    {
        using var f = new AimFixture();
        f.Stage.LoadStage(StageText.Row(1, z0: -9f));
        var ball = f.CreateBall();
        var tunnel = new GameObject("Tunnel");
        tunnel.Transform.Position = ball.Transform.Position + new Vector3(0f, 0f, -3f);
        var volume = tunnel.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3f, 2f, 1f);
        volume.IsTrigger = true;
        var change = tunnel.AddComponent<ChangeBallLayer>();
        change.LayerOnEnter = 12;
        change.LayerOnExit = 13;
        // A second moving body that starts inside the volume. It shows that the layer change is
        // meant for the ball and not for whatever is in there.
        var stranger = Box("Stranger", tunnel.Transform.Position + new Vector3(1f, 0.5f, 0f), dynamic: true);
        int strangerLayer = stranger.Layer;
        var renderer = ball.GetComponent<MeshRenderer>()!;

        f.Shoot(ball, new Vector2(0f, -66f));
        // The volume begins 2.5 ahead and a 66 px pull flies at about 6.4 a second, so the ball
        // enters after some 24 frames, well within the limit of 60.
        Assert.True(f.Host.StepUntil(() => ball.GameObject.Layer == 12, 60));
        Assert.False(renderer.ReceiveShadows);
        Assert.True(f.Host.StepUntil(() => ball.GameObject.Layer == 13, 60));
        Assert.True(renderer.ReceiveShadows);
        Assert.Equal(strangerLayer, stranger.Layer);
    }

    /// <summary>
    /// Builds a box collider, a 0.4 cube unless a size is given. Only a dynamic box gets a
    /// Rigidbody and can fall or be pushed.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, bool dynamic, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(0.4f, 0.4f, 0.4f);
        if (dynamic) go.AddComponent<Rigidbody>().Mass = 1f;
        return go;
    }
}

/// <summary>Remembers the objects its object started touching.</summary>
public sealed class ContactRecorder : Component, ICollisionHandler
{
    /// <summary>
    /// Grows with each new touch and is not cleared when a touch ends, so one object can appear
    /// more than once.
    /// </summary>
    public readonly List<GameObject> Touched = new();
    public void OnCollisionEnter(Collision collision) => Touched.Add(collision.GameObject);
    public void OnCollisionExit(Collision collision) { }
}

/// <summary>
/// Counts its activations and does nothing else, so a test can tell one activation from none or
/// several.
/// </summary>
public sealed class RecordingObstacle : Obstacle
{
    public int Activations;
    public override void Activate() => Activations++;
}
