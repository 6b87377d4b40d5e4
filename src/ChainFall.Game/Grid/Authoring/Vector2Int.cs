namespace ChainFall.Game.Grid.Authoring;

/// <summary>A pixel or grid position: whole-number x and y.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}
