using ChainFall.Engine;

namespace ChainFall.Game;

/// <summary>
/// The game's own layers. Reading any of them names all three with the engine, so a name lookup
/// (<see cref="Layers.NameToLayer"/>) finds them from the moment the game's code first touches a layer;
/// <see cref="Register"/> does it up front.
/// </summary>
public static class GameLayers
{
    /// <summary>Crystals: left out of the aiming cast, so the ball aims through them.</summary>
    public static readonly int Crystal = Layers.Register(8, "Crystal");

    /// <summary>The fired ball and the ball waiting to be fired.</summary>
    public static readonly int Ball = Layers.Register(9, "Ball");

    /// <summary>The table a stage stands on.</summary>
    public static readonly int Table = Layers.Register(10, "Table");

    /// <summary>Names the game's layers (the start-up does this before the first scene is built).</summary>
    public static void Register()
    {
        // The field initialisers above do the work; reading one makes sure they have run.
        _ = Crystal;
    }
}
