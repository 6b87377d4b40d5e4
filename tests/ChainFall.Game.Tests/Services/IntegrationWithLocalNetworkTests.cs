/*
 * Runs a rewarded video through the integration service with the local ad network in place of a
 * fake, to check the crossing between threads. The network calls back on worker threads, the
 * dispatcher hooked into the Update phase passes the work on, and OnAdWatched must then be raised
 * on the thread that steps the host. StepUntil keeps frames going while the test waits for the
 * network.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Integration;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Tests.Services;

public class IntegrationWithLocalNetworkTests
{
    [Fact]
    public void AnInstantRewardedVideoCallsBackOnAWorkerAndEndsAsAWatchedEventOnTheMainThread()
    {
        var host = new HeadlessHost();
        var dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
        host.Runtime.Hook(FramePhase.Update, dispatcher.Tick);
        var settings = new RemoteSettingsHandler(new InMemoryPreferenceStore(), new FakeRemoteConfig(), host.Runtime.Log);
        using var network = new LocalAdNetwork(AdNetworkMode.Instant, host.Runtime.Log);
        var callbackThreads = new List<int>();
        // Worker threads add to this list, so the writes here and the read at the end take the
        // same lock.
        network.RewardedVideoAdRewarded += _ => { lock (callbackThreads) callbackThreads.Add(Environment.CurrentManagedThreadId); };

        var service = new GameObject("IntegrationService").AddComponent<IntegrationService>();
        service.Init(settings, dispatcher);
        var offline = OutsideServices.Offline();
        // The ad network is the one live part; the other services come from the offline set.
        service.Connect(new OutsideServices
        {
            Mediation = network,
            Analytics1 = offline.Analytics1,
            Analytics2 = offline.Analytics2,
            Attribution = offline.Attribution,
            Deployment = offline.Deployment,
        });
        var watched = new List<(AdsEventArgs args, int thread)>();
        service.OnAdWatched += (_, a) => watched.Add((a, Environment.CurrentManagedThreadId));

        Assert.True(StepUntil(host, () => service.IsAdAvailable(AdReason.CrystalsReward)));
        Assert.True(service.ShowAdvertisement(AdReason.CrystalsReward));
        Assert.True(StepUntil(host, () => watched.Count > 0));

        int main = Environment.CurrentManagedThreadId;
        lock (callbackThreads) Assert.All(callbackThreads, t => Assert.NotEqual(main, t));
        Assert.Equal(main, watched[0].thread);
        Assert.Equal(AdType.Rewarded, watched[0].args.Type);
        Assert.True(watched[0].args.IsWatched);
    }

    /// <summary>
    /// The network's threads run in real time, not game time, so the limit is 15 seconds on the
    /// wall clock and the short sleep gives them room to work. A frame is stepped before each check
    /// because the condition may depend on dispatched work. Running out of time returns false,
    /// which fails the caller's assertion instead of hanging.
    /// </summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }
}
