namespace ChainFall.Game.Grid;

/// <summary>
/// Items sorted into square buckets on the ground (x, z) by the upright box around them, so that finding
/// what stands near a domino costs a few buckets, not a pass over the whole stage.
/// </summary>
internal sealed class SpatialBuckets(float size)
{
    // A bucket index beyond this is clamped: a stage file can place things at 1e38, where every item
    // shares the outermost buckets instead of overflowing the index.
    private const long Limit = 1L << 40;
    // An item spanning more buckets than this (a table, a long wall) is kept aside and met by every query.
    private const long MostBuckets = 64;

    private readonly Dictionary<(long, long), List<int>> _buckets = new();
    private readonly List<int> _large = new();

    public void Add(int item, float minX, float minZ, float maxX, float maxZ)
    {
        var (x0, z0, x1, z1) = Span(minX, minZ, maxX, maxZ);
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > MostBuckets)
        {
            _large.Add(item);
            return;
        }
        for (long x = x0; x <= x1; x++)
            for (long z = z0; z <= z1; z++)
            {
                if (!_buckets.TryGetValue((x, z), out var list)) _buckets.Add((x, z), list = new List<int>(4));
                list.Add(item);
            }
    }

    /// <summary>Every item whose bucket the box reaches, in the order added per bucket; an item may come more than once.</summary>
    public IEnumerable<int> Near(float minX, float minZ, float maxX, float maxZ)
    {
        foreach (var item in _large) yield return item;
        var (x0, z0, x1, z1) = Span(minX, minZ, maxX, maxZ);
        // A query box as large as a table asks for every bucket that exists rather than every index it spans.
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > MostBuckets)
        {
            foreach (var ((x, z), list) in _buckets)
                if (x >= x0 && x <= x1 && z >= z0 && z <= z1)
                    foreach (var item in list) yield return item;
            yield break;
        }
        for (long x = x0; x <= x1; x++)
            for (long z = z0; z <= z1; z++)
                if (_buckets.TryGetValue((x, z), out var list))
                    foreach (var item in list) yield return item;
    }

    private (long x0, long z0, long x1, long z1) Span(float minX, float minZ, float maxX, float maxZ) =>
        (Index(minX), Index(minZ), Index(maxX), Index(maxZ));

    private long Index(float v)
    {
        double i = Math.Floor(v / (double)size);
        if (double.IsNaN(i)) return 0;
        return (long)Math.Clamp(i, -Limit, Limit);
    }
}
