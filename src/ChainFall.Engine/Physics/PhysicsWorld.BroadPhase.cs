using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace ChainFall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Solid colliders whose shapes were made since the last step and are not yet in Jitter2's tree. Jitter2
    // pairs a shape with everything it overlaps the moment it enters: a stage file that puts thousands of
    // dominoes on one spot would cost a pair for every two of them (gigabytes) before anything ran. Entering
    // at the next step, query or SyncTransforms lets a stage load, be judged and be thrown away in linear time.
    private readonly List<Collider> _entering = new();

    private void QueueEntry(Collider c)
    {
        if (c.WaitsToEnter) return;
        c.WaitsToEnter = true;
        _entering.Add(c);
    }

    /// <summary>
    /// The solid shapes made since the last step enter Jitter2's tree, where their bodies are now. Colliders that
    /// left the world meanwhile never enter: their shapes were dropped.
    /// </summary>
    private void EnterWaitingShapes()
    {
        if (_entering.Count == 0) return;
        try
        {
            for (int i = 0; i < _entering.Count; i++)
            {
                var c = _entering[i];
                c.WaitsToEnter = false;
                var body = c.Body;
                if (body is null || !c.InSolver) continue;
                for (int s = 0; s < c.Shapes.Count; s++)
                    if (!HasEntered(c.Shapes[s])) Enter(c, body, c.Shapes[s]);
            }
        }
        finally { _entering.Clear(); }
    }

    // Jitter2 refuses a shape whose bounding box it cannot hold (a body flung at 1e10 units a second sweeps an
    // endless box). Thrown on, the refusal would stop every later step of the world; the shape stays out
    // instead, its body moving on without touching anything, until the collider is set up again.
    private void Enter(Collider c, PhysicsBody body, RigidBodyShape shape)
    {
        try { body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve); }
        catch (ArgumentOutOfRangeException e)
        {
            Runtime.Log.Write($"physics: the collider of '{c.GameObject.Name}' cannot enter the world ({FirstLine(e.Message)}, moving at {body.Jitter.Velocity.ToNumerics().Length():G3} units a second); it touches nothing until it is set up again");
        }
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    private static bool HasEntered(RigidBodyShape shape) => shape.RigidBody is not null;

    /// <summary>Colliders still waiting are forgotten with the world, so that a world made later takes them in.</summary>
    private void ForgetWaitingShapes()
    {
        for (int i = 0; i < _entering.Count; i++) _entering[i].WaitsToEnter = false;
        _entering.Clear();
    }

    /// <summary>
    /// Which overlapping shapes Jitter2's tree keeps as a pair for the narrow phase: not two shapes of one body
    /// (Jitter2's own rule), and not two static colliders. Jitter2 makes no contact between bodies that cannot
    /// move, so such a pair would only cost memory: a stack of pillars on one spot a pair for every two of them.
    /// A static collider's body stays static for its whole life and a rigid body is never static, so the answer
    /// for a pair never changes while both are in the tree.
    /// </summary>
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape first || b is not RigidBodyShape second) return true;
        var one = first.RigidBody;
        var other = second.RigidBody;
        return one != other && !(one.MotionType == MotionType.Static && other.MotionType == MotionType.Static);
    }
}
