namespace ChainFall.Game.Services.Integration;

/// <summary>What the player chose on a lost stage; analytics carry the member name.</summary>
public enum GameOverAction
{
    /// <summary>Continued the stage after an ad.</summary>
    WatchAdd = 0,
    /// <summary>Restarted the level.</summary>
    Restart = 1,
    /// <summary>Continued the stage by paying crystals.</summary>
    CoinsCont = 2,
}
