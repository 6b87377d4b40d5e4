using ChainFall.Engine.Core;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Grid;

// Dominoes come from a pool at run time and go back to it when their stage is disposed.
public sealed partial class Cell
{
    /// <summary>Makes a domino from a stage-file record under a stage root; backed by the domino pool.</summary>
    public sealed class Factory : Factory<GameGrid.SerializedCell, Transform, Cell> { }

    /// <summary>True while the domino is out of a pool.</summary>
    public bool IsPooled => _pool is not null;

    public void OnSpawned(GameGrid.SerializedCell data, Transform root, IObjectPool pool)
    {
        _pool = pool;
        coords = data.coords;
        color = data.color;
        emissionColor = data.emission;
        angle = data.angle;
        colorAfterFall = data.colorAfterFall;
        Transform.SetParent(root, true);
        Reset(0f);
    }

    public void OnDespawned()
    {
        _pool = null;
        OnFall = null;
    }

    /// <summary>Hands the domino back to its pool; a domino made straight from its template is destroyed instead.</summary>
    public void Dispose()
    {
        if (_pool is not null) _pool.Despawn(this);
        else GameObject.Destroy(GameObject);
    }
}
