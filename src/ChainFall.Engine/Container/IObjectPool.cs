using ChainFall.Engine.Core;

namespace ChainFall.Engine.Container;

/// <summary>A pool of scene objects behind a factory; elements keep it to hand themselves back.</summary>
public interface IObjectPool
{
    /// <summary>The scene object under which idle elements wait, inactive.</summary>
    GameObject ParentObject { get; }
    /// <summary>Elements made so far and not destroyed.</summary>
    int NumTotal { get; }
    /// <summary>Elements taken and not yet returned; one destroyed while in use no longer counts.</summary>
    int NumActive { get; }
    /// <summary>Idle elements ready to be taken.</summary>
    int NumInactive { get; }

    /// <summary>
    /// Takes an element back: tells it, deactivates it and puts it under <see cref="ParentObject"/>.
    /// An element destroyed while in use is dropped from the pool.
    /// </summary>
    void Despawn(object element);
}

/// <summary>A pool of <typeparamref name="TValue"/> elements.</summary>
public interface IObjectPool<in TValue> : IObjectPool where TValue : class
{
    void Despawn(TValue element);
}
