using System.Numerics;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Ball.Templates;

/// <summary>
/// The ball: a glossy pearl sphere tagged "ball" with a kinematic rigid body (continuous collision, so a
/// fast shot never passes through a thin domino), a sphere collider and a <see cref="ClickBall"/>. It
/// stands near the player's edge of a table at the origin; the level service slides it to its stage.
/// </summary>
public static class BallTemplate
{
    public const string Name = "Ball";
    public const float Radius = 0.35f;
    public const float Mass = 1.5f;
    /// <summary>Where a new ball waits: on the table's centre line, four units in front of the first dominoes.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, Radius, 7.5f);
    public static readonly PhysicsMaterial Surface = new("Ball", friction: 0.35f, bounciness: 0.25f);

    public static Template<ClickBall> Create(Color? color = null)
    {
        var mesh = Primitives.Sphere(Radius, rings: 20, slices: 32);
        // Each ball fades its own copy of this; the template's stays opaque.
        var material = new Material(Shader.Lit, "BallPearl") { Color = color ?? new Color(0.96f, 0.95f, 0.98f), Glossiness = 0.97f };
        return new Template<ClickBall>(Name, go =>
        {
            go.Tag = ClickBall.BallTag;
            go.Layer = GameLayers.Ball;
            go.Transform.Position = SpawnPosition;

            var body = go.AddComponent<Rigidbody>();
            body.Mass = Mass;
            body.IsKinematic = true;
            body.ContinuousCollision = true;

            var collider = go.AddComponent<SphereCollider>();
            collider.Radius = Radius;
            collider.Material = Surface;

            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;

            go.AddComponent<ClickBall>();
        });
    }
}
