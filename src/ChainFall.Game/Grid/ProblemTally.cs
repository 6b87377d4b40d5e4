namespace ChainFall.Game.Grid;

/// <summary>
/// Many problems of one kind make one line: the first few are named and the rest counted, so a file with
/// a hundred thousand mistakes prints one readable message rather than megabytes of them.
/// </summary>
public sealed class ProblemTally(int listed = ProblemTally.Listed)
{
    /// <summary>How many problems one message names before it only counts.</summary>
    public const int Listed = 5;

    private readonly List<string> _first = new();

    public int Count { get; private set; }

    public void Add(string item)
    {
        Count++;
        if (_first.Count < listed) _first.Add(item);
    }

    /// <summary>The first problems, separated by commas, then "and N more" for the rest.</summary>
    public override string ToString() =>
        Count > _first.Count ? $"{string.Join(", ", _first)} and {Count - _first.Count} more" : string.Join(", ", _first);
}
