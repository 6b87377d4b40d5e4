using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid;

/// <summary>
/// A fixed piece of a stage, placed from the stage file. A plain obstacle is inert; the ones that react
/// to a touch (the bomb) override <see cref="Activate"/> and <see cref="Reset"/>.
/// </summary>
public class Obstacle : Component
{
    /// <summary>The obstacle's colour as set on its template; written to stage files, not read from them.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A reference set on the template; the stage does not use it.</summary>
    public GameObject? Origin { get; set; }

    /// <summary>Something touched the obstacle.</summary>
    public virtual void Activate() { }

    /// <summary>The stage is being reset.</summary>
    public virtual void Reset() { }
}
