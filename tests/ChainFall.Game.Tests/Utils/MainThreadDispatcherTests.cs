/*
 * Tests a queue that accepts actions and routines from other threads and runs them on the thread
 * that calls Tick. The constructor hooks Tick into the host's Update phase, so stepping the host
 * drains the queue; a few tests call Tick directly to look at one drain alone. The test's own
 * thread plays the main thread. xUnit builds a new instance for each test, so host and queue start
 * fresh each time.
 */
using System.Collections;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Utils;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Utils;

public class MainThreadDispatcherTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor creates its GameObject.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly MainThreadDispatcher _dispatcher;

    public MainThreadDispatcherTests()
    {
        var async = new GameObject("async").AddComponent<AsyncProcessor>();
        _dispatcher = new MainThreadDispatcher(async);
        _host.Runtime.Hook(FramePhase.Update, _dispatcher.Tick);
    }

    [Fact]
    public void TickWithAnEmptyQueueDoesNothing()
    {
        int runs = 0;
        _dispatcher.Enqueue(() => runs++);
        _host.Step();                       // drains the queue
        // Whatever the first drain may have logged is cleared, so the final log check covers the
        // empty ticks alone.
        _host.Runtime.Log.ClearRecent();

        // Ticked every frame, an empty queue runs nothing again, writes nothing and allocates nothing.
        _dispatcher.Tick();
        // One empty tick has already run outside the measurement, which keeps any first-call cost
        // out of the count.
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 100; i++) _dispatcher.Tick();
        });
        _host.Step(3);

        Assert.Equal(1, runs);
        Assert.Equal(0, allocated);
        Assert.Equal(0, _dispatcher.PendingCount);
        Assert.Empty(_host.Runtime.Log.RecentLines());
    }

    [Fact]
    public void ActionsFromABackgroundThreadRunInOrderInTheNextTickOnTheMainThread()
    {
        var ran = new List<(int value, int thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // The lambda captures the variable, not its value. Without a copy per pass the
                // queued actions would share i and add 10, its value once the loop has ended.
                int n = i;
                _dispatcher.Enqueue(() => ran.Add((n, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        worker.Join();
        // After Join the ten calls to Enqueue are complete, so an empty list proves that enqueuing
        // alone runs nothing.
        Assert.Empty(ran);

        _host.Step();

        Assert.Equal(Enumerable.Range(0, 10), ran.Select(r => r.value));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.thread));
    }

    [Fact]
    public void ManyProducersLoseNothingRunNothingTwiceAndKeepEachProducersOrder()
    {
        const int producers = 6, perProducer = 4000;
        // A plain list without a lock is enough, because the actions that add to it run on the
        // draining thread and not on the producers.
        var seen = new List<(int producer, int index)>();
        var threads = new Thread[producers];
        // Holds the producers back until the threads have all been started, so that they enqueue
        // at the same time.
        using var go = new ManualResetEventSlim();
        for (int p = 0; p < producers; p++)
        {
            int producer = p;
            threads[p] = new Thread(() =>
            {
                go.Wait();
                for (int i = 0; i < perProducer; i++)
                {
                    int index = i;
                    _dispatcher.Enqueue(() => seen.Add((producer, index)));
                }
            });
            threads[p].Start();
        }
        go.Set();
        // Drain while the producers are still busy, so enqueuing and draining really contend.
        while (threads.Any(t => t.IsAlive)) _host.Step();
        // A producer may enqueue after the last drain and end before the loop looks again; this
        // step picks up what is left.
        _host.Step();

        // 6 × 4000 = 24000: a lost action makes the count smaller, one run twice makes it larger.
        Assert.Equal(producers * perProducer, seen.Count);
        for (int p = 0; p < producers; p++)
        {
            // Only the order within one producer is promised; how the producers mix is left open,
            // so each is filtered out and compared alone.
            var mine = seen.Where(s => s.producer == p).Select(s => s.index).ToList();
            Assert.Equal(Enumerable.Range(0, perProducer), mine);
        }
    }

    [Fact]
    public void AnActionThatEnqueuesOnTheMainThreadRunsInTheSameDrainWithoutDeadlock()
    {
        var order = new List<string>();
        _dispatcher.Enqueue(() =>
        {
            order.Add("outer");
            _dispatcher.Enqueue(() => order.Add("inner"));
        });
        _dispatcher.Enqueue(() => order.Add("second"));

        _dispatcher.Tick();

        // The inner action joins the end of the queue while it is being drained, so it runs after
        // "second" but still within the single Tick.
        Assert.Equal(new[] { "outer", "second", "inner" }, order);
    }

    [Fact]
    public void QueuedRoutinesStartOnTheHostAndKeepRunningAcrossFrames()
    {
        var steps = new List<int>();
        IEnumerator Counting()
        {
            steps.Add(_host.Time.FrameCount);
            yield return null;
            steps.Add(_host.Time.FrameCount);
        }
        _dispatcher.Enqueue(Counting());
        _host.Step(3);
        // The drain in frame 1 starts the routine and runs it up to its yield, frame 2 runs the
        // rest, and the third step adds nothing.
        Assert.Equal(new[] { 1, 2 }, steps);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheRestOfTheQueueStillRuns()
    {
        bool ranAfter = false;
        _dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        _dispatcher.Enqueue(() => ranAfter = true);
        // The exception must stay inside the drain: if it escaped, this call would throw and the
        // later action would not run.
        _host.Step();
        Assert.True(ranAfter);
        Assert.Contains(_host.Runtime.Log.RecentLines(), l => l.Contains("boom"));
    }

    [Fact]
    public void TwoDispatchersOnTwoRuntimesNeverRunEachOthersWork()
    {
        var otherRanOn = new List<int>();
        int mainThread = Environment.CurrentManagedThreadId, otherThread = 0;
        var ready = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        MainThreadDispatcher? other = null;
        var t = new Thread(() =>
        {
            otherThread = Environment.CurrentManagedThreadId;
            // As in the constructor, the host is made first and on the thread that will tick it,
            // and the GameObject follows.
            var host = new HeadlessHost();
            other = new MainThreadDispatcher(new GameObject("async").AddComponent<AsyncProcessor>());
            // Signalled only after other is assigned, so the main thread can use it as soon as its
            // wait returns.
            ready.Set();
            // Keeps the second runtime still until the main thread has enqueued to both and
            // checked its own tick.
            done.Wait();
            host.Step();
            // This dispatcher is not hooked to its host, so stepping the host does not drain it
            // and Tick is called by hand.
            other.Tick();
        });
        t.Start();
        ready.Wait();
        var ranOn = new List<int>();
        _dispatcher.Enqueue(() => ranOn.Add(Environment.CurrentManagedThreadId));
        // Enqueued from the main thread on purpose: the work must run where its dispatcher ticks,
        // not where it was queued.
        other!.Enqueue(() => otherRanOn.Add(Environment.CurrentManagedThreadId));
        _host.Step();
        Assert.Empty(otherRanOn); // our tick did not take the other runtime's work
        Assert.Equal(new[] { mainThread }, ranOn);
        done.Set();
        t.Join();
        Assert.Equal(new[] { mainThread }, ranOn); // the other runtime's tick did not take ours either
        Assert.Equal(new[] { otherThread }, otherRanOn);
    }
}
