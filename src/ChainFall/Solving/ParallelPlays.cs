namespace ChainFall.Solving;

/// <summary>
/// Runs plays of one stage over the machine's cores, one physics world per worker. Jobs go in fixed runs of
/// <see cref="RunLength"/>, each played on a freshly loaded stage that is only reset between its plays:
/// a physics world keeps some traces of what it played before (the order of its bodies and contacts),
/// so a play's answer may only depend on the plays of its own run, never on how many workers there are.
/// </summary>
public sealed class ParallelPlays
{
    /// <summary>Plays per stage load: loads are few, and every run plays the same whatever the machine.</summary>
    public const int RunLength = 8;

    private readonly Func<StageRunner> _makeRunner;
    private readonly int _workers;

    public ParallelPlays(Func<StageRunner> makeRunner, int workers)
    {
        _makeRunner = makeRunner;
        _workers = Math.Max(1, workers);
    }

    public int Workers => _workers;

    /// <summary>Plays every job with <paramref name="play"/>; the first failure of any job is rethrown.</summary>
    public T[] Run<TJob, T>(IReadOnlyList<TJob> jobs, Func<StageRunner, TJob, T> play)
    {
        var results = new T[jobs.Count];
        int next = -1;
        Exception? failure = null;
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(_workers, (jobs.Count + RunLength - 1) / RunLength); w++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    int run;
                    while (Volatile.Read(ref failure) is null && (run = Interlocked.Increment(ref next)) * RunLength < jobs.Count)
                    {
                        using var runner = _makeRunner();
                        for (int i = run * RunLength; i < Math.Min(jobs.Count, (run + 1) * RunLength); i++) results[i] = play(runner, jobs[i]);
                    }
                }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = $"solver {w}" };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var t in threads) t.Join();
        if (failure is not null) throw new InvalidOperationException(failure.Message, failure);
        return results;
    }
}
