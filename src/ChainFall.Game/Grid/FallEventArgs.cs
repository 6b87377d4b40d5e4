namespace ChainFall.Game.Grid;

/// <summary>A domino's fall report. It carries nothing; every report shares <see cref="Empty"/>.</summary>
public sealed class FallEventArgs : EventArgs
{
    public static new readonly FallEventArgs Empty = new();

    private FallEventArgs() { }
}
