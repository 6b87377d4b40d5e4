namespace ChainFall.Game.Services;

/// <summary>Payload of every flow event; a new one is made for each raise.</summary>
public sealed class LevelEventArgs : EventArgs
{
    /// <summary>The level loaded when the game started.</summary>
    public bool IsFirst { get; set; }
    /// <summary>The stage or level was won.</summary>
    public bool IsWin { get; set; }
}
