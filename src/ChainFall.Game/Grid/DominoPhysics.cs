using ChainFall.Engine.Physics;

namespace ChainFall.Game.Grid;

/// <summary>
/// The physics tuning a table of dominoes needs: one substep at 60 Hz with 6 solver and 3 relaxation
/// iterations keeps a row of thin boxes standing still for seconds and lets a push travel the row in order.
/// Every scene that plays a stage sets it before its first step.
/// </summary>
public static class DominoPhysics
{
    public const int Substeps = 1;
    public const int SolverIterations = 6;
    public const int RelaxationIterations = 3;

    /// <summary>Sets the tuning on <paramref name="world"/> and returns it.</summary>
    public static PhysicsWorld Tune(PhysicsWorld world)
    {
        world.SubstepCount = Substeps;
        world.SolverIterations = (SolverIterations, RelaxationIterations);
        return world;
    }
}
