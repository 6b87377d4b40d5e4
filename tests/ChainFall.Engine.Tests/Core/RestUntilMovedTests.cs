/*
 * Exercises components that call RestUntilMoved in Update: they are skipped until something wakes
 * them, and then run in their usual place. Row builds a headless host with sibling objects under
 * one root, whose Watchers append their index to a shared log, so the log shows both who ran and
 * in what order. The tests step once to let the watchers run and go to rest, clear the log, change
 * something, and step again. What the log holds then is what the change woke.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;

namespace ChainFall.Engine.Tests.Core;

public class RestUntilMovedTests
{
    /// <summary>Notes its index in a shared log each Update and rests right after, as a still domino does.</summary>
    private sealed class Watcher : Component
    {
        public int Index;
        public List<int> Log = null!;
        public bool Rests = true;
        protected internal override void Update()
        {
            Log.Add(Index);
            if (Rests) RestUntilMoved();
        }
    }

    private static (HeadlessHost host, GameObject root, Watcher[] watchers, List<int> log) Row(int count)
    {
        var host = new HeadlessHost();
        var root = new GameObject("root");
        var log = new List<int>();
        var watchers = new Watcher[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"w{i}", root.Transform);
            // Index and Log are set only after AddComponent, which works because Update first runs
            // in a later Step; until then Log is null.
            watchers[i] = go.AddComponent<Watcher>();
            watchers[i].Index = i;
            watchers[i].Log = log;
        }
        return (host, root, watchers, log);
    }

    [Fact]
    public void AResterSkipsUpdateUntilItsObjectMovesAndThenRunsInItsOwnPlaceInTheOrder()
    {
        // More than 64, so whole words of resting components are skipped at once.
        var (host, _, w, log) = Row(150);
        host.Step();
        Assert.Equal(150, log.Count);
        log.Clear();
        host.Step(5);
        Assert.Empty(log);

        // Moved in the order 140, 3, 64 but expected as 3, 64, 140: waking keeps list order, not
        // the order of the moves. Counted in 64s, 3 lies in the first group, 64 opens the second
        // and 140 lies in the third.
        w[140].Transform.Position += Vector3.UnitX;
        w[3].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        w[64].Transform.LocalPosition += Vector3.UnitY;
        host.Step();
        Assert.Equal(new[] { 3, 64, 140 }, log);
        log.Clear();
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void AParentThatMovesWakesEveryResterBelowIt()
    {
        var (host, root, _, log) = Row(70);
        host.Step();
        log.Clear();
        // Only the root is set; the watchers' own local poses stay as they were, yet their world
        // poses change with it.
        root.Transform.Position = new Vector3(-40f, 0f, 0f);
        host.Step();
        Assert.Equal(Enumerable.Range(0, 70), log);
    }

    [Fact]
    public void AResterTurnedOffAndOnAgainTakesPartAtOnceAndRestsAgain()
    {
        var (host, _, w, log) = Row(3);
        host.Step();
        log.Clear();
        // Enabling wakes it without any move. The single 1 covers both steps, so nothing ran while
        // it was off and its neighbours rested on.
        w[1].Enabled = false;
        host.Step();
        w[1].Enabled = true;
        host.Step();
        Assert.Equal(new[] { 1 }, log);
        Assert.True(w[1].IsRestingUntilMoved);
        host.Step();
        Assert.Single(log);
    }

    [Fact]
    public void RestersKeepTheirPlaceWhenOthersLeaveTheListBeforeThem()
    {
        var (host, _, w, log) = Row(100);
        // This one runs in every step. After ten removals before it, it stands at place 80, so a
        // resting bit left behind at the old place would silence it or wake another.
        w[90].Rests = false;
        host.Step();
        // Removing the first ones makes the list close up; the resting bits move down with their components.
        for (int i = 0; i < 10; i++) GameObject.DestroyImmediate(w[i].GameObject);
        log.Clear();
        host.Step(2);
        Assert.Equal(new[] { 90, 90 }, log);
        w[50].Transform.Position += Vector3.UnitZ;
        log.Clear();
        host.Step();
        Assert.Equal(new[] { 50, 90 }, log);
    }
}
