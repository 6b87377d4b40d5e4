using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Physics;

/// <summary>A headless runtime with a physics world and helpers to build tables, dominoes and balls.</summary>
internal sealed class PhysicsStage
{
    public PhysicsStage()
    {
        Host = new HeadlessHost(1f / 60f);
        World = PhysicsWorld.Of(Host.Runtime);
        // A game of dominoes tunes its world this way: one substep, 6 solver and 3 relaxation iterations.
        World.SubstepCount = 1;
        World.SolverIterations = (6, 3);
    }

    // Layers a game would name; the physics needs only their numbers.
    public const int PickupLayer = 8;
    public const int BallLayer = 9;
    public const int TableLayer = 10;

    public HeadlessHost Host { get; }
    public PhysicsWorld World { get; }

    /// <summary>A static table whose top surface is at y = 0.</summary>
    public GameObject Table(float width = 80f, float depth = 20f, string material = "TableGroundPlane")
    {
        var go = new GameObject("table") { Tag = "table", Layer = TableLayer };
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, depth);
        box.Material = new PhysicsMaterial(material, 0.6f, 0f);
        return go;
    }

    /// <summary>A domino 0.2 thick (x), 1 high, 0.5 deep (z), standing on y = 0.</summary>
    public Rigidbody Domino(float x, float z = 0f, string name = "domino")
    {
        var go = new GameObject(name) { Tag = "domino" };
        go.Transform.Position = new Vector3(x, 0.5f, z);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.5f);
        return rb;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.25f)
    {
        var go = new GameObject("ball") { Tag = "ball", Layer = BallLayer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    /// <summary>Angle in degrees between the body's up axis and world up.</summary>
    public static float Tilt(Transform t)
    {
        float cos = Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>Rotation in degrees between two orientations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}

/// <summary>Records every callback it hears, in order.</summary>
internal sealed class CallbackRecorder : Component, ICollisionHandler, ITriggerHandler
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    public void OnCollisionEnter(Collision collision) { Events.Add("enter " + collision.Collider.Name); Collisions.Add(collision); }
    public void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.Collider.Name);
    public void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
}
