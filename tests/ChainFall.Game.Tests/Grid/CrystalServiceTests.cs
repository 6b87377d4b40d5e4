/*
 * Exercises the crystal balance together with its per-level and per-stage counts, using an
 * in-memory store that logs each write. Changes alter the counts at once, while the balance is
 * saved by the next Tick, so tests call Tick themselves before checking the store. Multiplying,
 * paying and the upper limit of the balance are covered with worked numbers.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Grid;

public class CrystalServiceTests
{
    /// <summary>
    /// A negative stored value leaves the key absent. The balance is put in the store before
    /// Initialize, which has to pick it up, and the write log is cleared afterwards so that tests
    /// see only their own writes.
    /// </summary>
    private static (CrystalService service, InMemoryPreferenceStore store) Service(int stored = -1, int price = 120)
    {
        var store = new InMemoryPreferenceStore();
        if (stored >= 0) store.SetInt(CrystalService.CollectedKey, stored);
        var remote = new FakeRemoteConfig();
        remote.Values[RemoteSettingsHandler.Keys.PayCrystalsAmount] = price;
        var service = new CrystalService(new RemoteSettingsHandler(store, remote, new DebugLog()), store);
        service.Initialize();
        store.Writes.Clear();
        return (service, store);
    }

    [Fact]
    public void TheBalanceReachesTheStoreOnceInTheFrameItChangesAndWhenTheNextLevelStarts()
    {
        var (service, store) = Service(stored: 7);
        var raised = new List<int>();
        service.OnCrystalCollected += (_, balance) => raised.Add(balance);

        service.CollectCrystal();
        service.CollectCrystal();
        Assert.Equal(new[] { 8, 9 }, raised);
        Assert.Equal((9, 2, 2), (service.CollectedCount, service.CollectedOnLevel, service.CollectedOnStage));
        service.Tick();                                     // the frame's tick: one write for both
        service.Tick();                                     // nothing changed since
        Assert.Equal(new[] { "collected" }, store.Writes);
        Assert.Equal(9, store.GetInt("collected"));

        service.StageChanged();
        Assert.Equal(0, service.CollectedOnStage);
        service.LevelChanged();
        Assert.Equal(0, service.CollectedOnLevel);
        Assert.Equal(9, store.GetInt(CrystalService.CollectedKey));

        service.ResetData();
        Assert.Equal(0, service.CollectedCount);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, store.GetInt(CrystalService.CollectedKey, -1));
    }

    [Fact]
    public void MultiplyingTripledTheLevelsHaulAndTwiceMultipliesTheMultipliedCount()
    {
        var (service, _) = Service();
        for (int i = 0; i < 5; i++) service.CollectCrystal();

        // Multiply triples the level's count and adds the difference to the balance: 5 becomes 15,
        // and a second call starts from 15 and gives 45.
        service.Multiply();
        Assert.Equal((15, 15), (service.CollectedCount, service.CollectedOnLevel));
        service.Multiply();
        Assert.Equal((45, 45), (service.CollectedCount, service.CollectedOnLevel));
    }

    [Theory]
    [InlineData(119, false, 119)]
    [InlineData(120, true, 0)]
    [InlineData(200, true, 80)]
    public void PayingForAContinueNeedsTheWholePriceAndWhatIsPaidIsStoredThatFrame(int balance, bool paid, int left)
    {
        var (service, store) = Service(stored: balance);
        // The price is 120, so a balance of exactly 120 is enough and leaves 0, while 119 is
        // refused and causes no write on the next tick.
        Assert.Equal(paid, service.PayCrystals());
        Assert.Equal(left, service.CollectedCount);
        service.Tick();
        Assert.Equal(paid ? new[] { "collected" } : [], store.Writes);
        Assert.Equal(left, store.GetInt("collected", -1));
    }

    [Fact]
    public void AMultipliedHaulIsStoredThatFrame()
    {
        var (service, store) = Service(stored: 10);
        for (int i = 0; i < 4; i++) service.CollectCrystal();
        service.Tick();
        service.Multiply();
        service.Tick();
        // Only the level's 4 crystals are tripled, not the 10 already owned, so the balance ends
        // at 22. The two writes are the ticks after collecting and after multiplying.
        Assert.Equal(10 + 12, store.GetInt("collected", -1));
        Assert.Equal(new[] { "collected", "collected" }, store.Writes);
    }

    [Fact]
    public void TheBalanceStopsAtItsLargestValueInsteadOfWrapping()
    {
        var (service, _) = Service(stored: int.MaxValue - 1);
        service.CollectCrystal();
        service.CollectCrystal();
        Assert.Equal(int.MaxValue, service.CollectedCount);

        service.Multiply();
        // The balance stays at its limit while the level's count goes on: the second crystal still
        // counted, so 2 is tripled to 6.
        Assert.Equal((int.MaxValue, 6), (service.CollectedCount, service.CollectedOnLevel));
        Assert.True(service.PayCrystals());
        Assert.Equal(int.MaxValue - 120, service.CollectedCount);
    }
}
