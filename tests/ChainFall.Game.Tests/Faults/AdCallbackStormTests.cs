/*
 * Stresses the path from ad callbacks on foreign threads to game events on the main thread. Worker
 * threads call the service's callback methods, which queue work with the dispatcher; stepping the
 * host drains that queue on the test's thread, where the event handlers count what arrives. The
 * first two tests call the service directly, while the third wires in a LocalAdNetwork and lets
 * four tasks advance its clock. A host step comes before the callbacks, because the first frame
 * sets the services up.
 */
using ChainFall.Engine.Core;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Integration;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Tests.Services;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Settings;
using ChainFall.Game.Utils;
using ChainFall.Engine.Hosting;

namespace ChainFall.Game.Tests.Faults;

/// <summary>
/// Ad callbacks arriving on many threads at once while the main thread plays: every callback becomes
/// exactly one main-thread event, nothing is lost or doubled, and callbacks still queued when the service
/// goes away do no harm. The local ad network, its clock driven from several threads, grants each
/// rewarded video once.
/// </summary>
public sealed class AdCallbackStormTests
{
    private const int Threads = 8;
    private const int Rounds = 40;

    [Fact]
    public void CallbacksFromEightThreadsAtOnceEachBecomeOneMainThreadEvent()
    {
        using var f = new IntegrationFixture();
        f.Host.Step(); // the first frame sets the services up
        int main = Environment.CurrentManagedThreadId;
        // The list and counters have no lock because the handlers should all run on the main
        // thread; offMain counts any call that did not.
        var watched = new List<AdType>();
        int banners = 0, ready = 0, offMain = 0;
        f.Service.OnAdWatched += (_, a) => { watched.Add(a.Type); if (Environment.CurrentManagedThreadId != main) offMain++; };
        f.Service.OnBannerLoaded += (_, _) => { banners++; if (Environment.CurrentManagedThreadId != main) offMain++; };
        f.Service.OnAvailabilityChanged += (_, _) => { ready++; if (Environment.CurrentManagedThreadId != main) offMain++; };

        // Nine parties, the eight workers and the main thread, so nobody starts calling until
        // every thread is ready.
        using var start = new Barrier(Threads + 1);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < Rounds; i++)
            {
                f.Service.RewardedAvailabilityChanged(i % 2 == 0);
                f.Service.InterstitialReady();
                f.Service.RewardedWatched(new AdPlacement("DefaultRewardedVideo", "crystals", 1));
                f.Service.InterstitialWatched();
                f.Service.BannerLoaded();
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        start.SignalAndWait();
        // The main thread plays on meanwhile, draining the queue every frame.
        while (workers.Any(w => w.IsAlive)) f.Host.Step();
        // Callbacks can arrive after the loop's last drain and before the final worker ends, so
        // one more frame is needed once all threads have stopped.
        f.Host.Step();

        Assert.Equal(0, offMain);
        // 8 threads × 40 rounds = 320 of each kind; fewer means a lost callback, more a doubled
        // one.
        Assert.Equal(Threads * Rounds, watched.Count(t => t == AdType.Rewarded));
        Assert.Equal(Threads * Rounds, watched.Count(t => t == AdType.Interstitial));
        Assert.Equal((Threads * Rounds, Threads * Rounds), (banners, ready));
        Assert.True(f.Service.IsAdAvailable(AdReason.CrystalsReward) && f.Service.IsAdAvailable(AdReason.TryAgain));
        Assert.True(f.Service.IsBannerAvail);
        // Rewarded and interstitial videos are both recorded, so each analytics log holds 2 × 320
        // = 640 such lines.
        Assert.Equal(2 * Threads * Rounds, f.Service1Lines().Count(l => l.Contains("\"Ad_Watched_Action\"", StringComparison.Ordinal)));
        Assert.Equal(2 * Threads * Rounds, f.Service2Lines().Count(l => l.Contains("\"Ad_Watched\"", StringComparison.Ordinal)));
        Assert.Equal(0, f.Host.Runtime.CaughtExceptionCount);
        Assert.Equal(0, f.Dispatcher.PendingCount);
    }

    [Fact]
    public void CallbacksStillQueuedWhenTheServiceIsDestroyedDoNoHarm()
    {
        using var f = new IntegrationFixture();
        f.Host.Step();
        var heard = 0;
        f.Service.OnAdWatched += (_, _) => heard++;
        var workers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 25; i++)
            {
                f.Service.RewardedWatched(new AdPlacement("DefaultRewardedVideo", "crystals", 1));
                f.Service.InterstitialWatched();
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        // No frame has run since the workers started, so all 4 × 25 × 2 = 200 callbacks are still
        // queued when the service goes. The steps after it drain them against a destroyed service.
        GameObject.DestroyImmediate(f.Service.GameObject);
        f.Host.Step(3);

        Assert.True(f.Host.Runtime.CaughtExceptionCount == 0, string.Join("\n", f.Host.Runtime.Log.RecentLines().TakeLast(4)));
        Assert.DoesNotContain(f.Host.Runtime.Log.RecentLines(), l => l.Contains("failed", StringComparison.Ordinal));
        Assert.Equal(0, f.Dispatcher.PendingCount);
    }

    [Fact]
    public async Task TheLocalNetworksClockDrivenFromSeveralThreadsGrantsEachRewardedVideoOnce()
    {
        var host = new HeadlessHost();
        var dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
        // The test builds its own dispatcher, so it has to hook the draining into Update itself;
        // without this, queued callbacks would never become events.
        host.Runtime.Hook(FramePhase.Update, dispatcher.Tick);
        var settings = new RemoteSettingsHandler(new InMemoryPreferenceStore(), new FakeRemoteConfig(), host.Runtime.Log);
        using var network = new LocalAdNetwork(AdNetworkMode.Instant, host.Runtime.Log, runClock: false, seed: 3);
        var service = new GameObject("IntegrationService").AddComponent<IntegrationService>();
        service.Init(settings, dispatcher);
        var offline = OutsideServices.Offline();
        service.Connect(new OutsideServices
        {
            Mediation = network, Analytics1 = offline.Analytics1, Analytics2 = offline.Analytics2,
            Attribution = offline.Attribution, Deployment = offline.Deployment,
        });
        int rewarded = 0;
        service.OnAdWatched += (_, a) => { if (a.Type == AdType.Rewarded) rewarded++; };
        host.Step();

        using var stop = new CancellationTokenSource();
        var clocks = Enumerable.Range(0, 4).Select(_ => Task.Factory.StartNew(() =>
        {
            while (!stop.IsCancellationRequested) network.Advance(0.01);
        }, TaskCreationOptions.LongRunning)).ToArray();
        int shown = 0;
        // The frame limit ends the loop if ads stop coming, so the test then fails on the count of
        // 20 and does not hang.
        for (int frame = 0; frame < 5000 && shown < 20; frame++)
        {
            host.Step();
            // Only one full-screen ad at a time: show the next once the last has closed.
            if (network.Showing is null && network.RewardedLoaded && service.ShowAdvertisement(AdReason.CrystalsReward)) shown++;
            Thread.Sleep(1);
        }
        // The last video may still be open, or its reward still queued, when the loop ends; it
        // gets up to ten seconds to finish.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((network.Showing is not null || rewarded < shown) && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        // The game closes while the clock threads still tick: nothing may throw on them, and closing twice is harmless.
        network.Dispose();
        Thread.Sleep(20);
        stop.Cancel();
        var ticking = Task.WhenAll(clocks);
        // WhenAny gives back the clock tasks if they end within 30 seconds, so a stuck Advance
        // fails the test and does not hang it. Awaiting them again rethrows whatever Advance
        // threw.
        Assert.Same(ticking, await Task.WhenAny(ticking, Task.Delay(TimeSpan.FromSeconds(30))));
        await ticking;
        network.Dispose();
        host.Step(2);

        Assert.Equal(20, shown);
        Assert.Equal(shown, rewarded);
        Assert.Equal(0, host.Runtime.CaughtExceptionCount);
    }
}
