using System.Collections;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Utils;

/// <summary>
/// Hands work from any thread to the main thread. <see cref="Enqueue(Action)"/> may be called from any
/// thread; <see cref="Tick"/> runs once per frame on the main thread and drains the queue in order.
/// </summary>
/// <remarks>
/// The queue belongs to the instance rather than to the class: each runtime owns its main thread, and a
/// queue shared across instances would let one runtime run (and start routines for) another runtime's
/// work on the wrong thread. The game has one dispatcher, so it sees no difference.
/// </remarks>
public sealed class MainThreadDispatcher : ITickable
{
    // Locked on itself by Enqueue and Tick. Monitor is re-entrant, so an action that enqueues more work
    // on the main thread while Tick drains takes the held lock again instead of deadlocking.
    private readonly Queue<Action> ExecutionQueue = new();
    private readonly AsyncProcessor _async;

    public MainThreadDispatcher(AsyncProcessor async)
    {
        ArgumentNullException.ThrowIfNull(async);
        _async = async;
    }

    /// <summary>Actions waiting for the next <see cref="Tick"/>.</summary>
    public int PendingCount
    {
        get { lock (ExecutionQueue) return ExecutionQueue.Count; }
    }

    /// <summary>Queues a routine to be started on the host at the next tick. Callable from any thread.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (ExecutionQueue)
        {
            ExecutionQueue.Enqueue(() => _async.StartRoutine(routine));
        }
    }

    /// <summary>Queues an action to run on the main thread during the next tick. Callable from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    /// <summary>A routine whose first step runs <paramref name="action"/> and whose second step ends it.</summary>
    public static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>
    /// Runs every queued action, oldest first, including those that the running actions enqueue on this
    /// thread. Another thread that enqueues meanwhile waits, and its action runs at the next tick.
    /// </summary>
    public void Tick()
    {
        lock (ExecutionQueue)
        {
            while (ExecutionQueue.Count > 0)
            {
                var next = ExecutionQueue.Dequeue();
                try
                {
                    next();
                }
                catch (Exception e)
                {
                    // One faulty callback must not swallow the work queued behind it.
                    _async.Runtime.Log.Write("main thread dispatcher: a queued action failed: {0}", e);
                }
            }
        }
    }
}
