using ChainFall.Engine.Core;

namespace ChainFall.Game;

/// <summary>
/// The game's own layers. Touching any of them names all three with the engine, so a name lookup
/// (<see cref="Layers.NameToLayer"/>) finds them from the moment the game's code first uses a layer;
/// <see cref="Register"/> does it up front.
/// </summary>
public static class GameLayers
{
    /// <summary>Crystals: left out of the aiming cast, so the ball aims through them.</summary>
    public static readonly int Crystal;

    /// <summary>The fired ball and the ball waiting to be fired.</summary>
    public static readonly int Ball;

    /// <summary>The table a stage stands on.</summary>
    public static readonly int Table;

    // An explicit static constructor runs exactly before the first use of a field or of Register.
    static GameLayers()
    {
        Crystal = Layers.Register(8, "Crystal");
        Ball = Layers.Register(9, "Ball");
        Table = Layers.Register(10, "Table");
    }

    /// <summary>Names the game's layers (the start-up does this before the first scene is built).</summary>
    public static void Register()
    {
        // The static constructor has run by the time this body is reached; there is nothing more to do.
    }
}
