using System.Collections.Concurrent;
using ChainFall.Engine.Core;
using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Integration.Ads;

/// <summary>
/// An ad network on this machine behind the mediation interface: it fills interstitials, rewarded
/// videos and the banner after a latency, and shows one full-screen ad at a time
/// (<see cref="Showing"/>, drawn by the ad overlay). Its callbacks arrive on a worker thread of its
/// own, in order, as a phone network's do. Its clock is the game's (<see cref="RunOn"/>): it stands still
/// whenever the game does (out of focus, under the pause menu), an ad lasts as long in a headless run as
/// in a window, and each frame's callbacks have all been delivered before the frame's main-thread work
/// runs them, so two runs with the same arguments play the same.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation, IGameClockedMediation, IDisposable
{
    private readonly object _gate = new();
    private readonly DebugLog _log;
    private readonly AdNetworkTimings _timings;
    private readonly Random _random;
    private readonly bool _inlineCallbacks;
    private readonly List<(double At, Action Fill)> _scheduled = new();
    private readonly List<Action> _due = new();
    private readonly BlockingCollection<Action>? _callbacks;
    private readonly Thread? _callbackThread;
    private readonly object _deliveryGate = new();
    private int _undelivered;
    private IDisposable? _clockHook;
    private GameRuntime? _clockRuntime;
    private double _now;
    private bool _initialized;
    private bool _interstitialLoading;
    private bool _rewardedLoading;
    private bool _bannerRequested;
    private bool _disposed;

    /// <summary>Seed of the fill latencies when none is given: the same network in every run.</summary>
    public const int DefaultSeed = 1;

    /// <summary>Longest the clock waits for its callback thread to deliver a frame's callbacks.</summary>
    public static readonly TimeSpan DeliveryWait = TimeSpan.FromSeconds(2);

    /// <param name="runClock">False in tests that move the clock themselves with <see cref="Advance"/>.</param>
    /// <param name="inlineCallbacks">True in tests that want callbacks on the thread that caused them.</param>
    public LocalAdNetwork(AdNetworkMode mode, DebugLog log, AdNetworkTimings? timings = null, int? seed = null,
                          bool runClock = true, bool inlineCallbacks = false)
    {
        Mode = mode;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _timings = timings ?? (mode == AdNetworkMode.Instant ? AdNetworkTimings.Instant : AdNetworkTimings.Realistic);
        _random = new Random(seed ?? DefaultSeed);
        _inlineCallbacks = inlineCallbacks;
        RunsClock = runClock;
        // Instant ads are for bots: they close themselves. Realistic ones wait for the player when an
        // overlay is there to show them.
        AutoClose = true;
        if (!inlineCallbacks)
        {
            _callbacks = new BlockingCollection<Action>();
            _callbackThread = new Thread(RunCallbacks) { IsBackground = true, Name = "Local ad network callbacks" };
            _callbackThread.Start();
        }
    }

    public AdNetworkMode Mode { get; }
    public bool RunsClock { get; }

    /// <summary>
    /// Whether a full-screen ad closes itself at its end. True without an overlay (headless runs) and
    /// for instant ads; the overlay sets it false for realistic ads, so the player closes them.
    /// </summary>
    public bool AutoClose { get; set; }

    public bool Paused { get { lock (_gate) return _paused; } }
    private bool _paused;

    public bool InterstitialLoaded { get { lock (_gate) return _interstitialLoaded; } }
    private bool _interstitialLoaded;
    public bool RewardedLoaded { get { lock (_gate) return _rewardedLoaded; } }
    private bool _rewardedLoaded;
    /// <summary>The bottom banner has filled and is on screen.</summary>
    public bool BannerVisible { get { lock (_gate) return _bannerVisible; } }
    private bool _bannerVisible;
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Bottom;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdPresentation? Showing { get { lock (_gate) return _showing; } }
    private AdPresentation? _showing;

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action? InterstitialReady;
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;

    public void Init(string appKey, params AdUnit[] units)
    {
        lock (_gate)
        {
            if (_initialized) return;
            _initialized = true;
            _log.Write("local ads: started in {0} mode with {1}", Mode.ToString().ToLowerInvariant(), string.Join(", ", units));
            if (Array.IndexOf(units, AdUnit.RewardedVideo) >= 0) ScheduleRewardedFill();
        }
    }

    /// <summary>
    /// Runs the network's clock on <paramref name="runtime"/>'s game time, one step a frame just before the
    /// frame's main-thread ticks (which run what the callbacks handed over). Does nothing without
    /// <see cref="RunsClock"/>, or when the clock already runs.
    /// </summary>
    public void RunOn(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!RunsClock || _clockHook is not null || _disposed) return;
        _clockRuntime = runtime;
        _clockHook = runtime.Hook(FramePhase.Update, ClockTick, ClockOrder);
    }

    /// <summary>Order of the clock among the Update hooks: before the container's ticks at 0.</summary>
    public const int ClockOrder = -1;

    /// <summary>Blocks until every callback raised so far has run on the callback thread (at most <see cref="DeliveryWait"/>).</summary>
    public void WaitForCallbacks()
    {
        if (_callbacks is null) return;
        lock (_deliveryGate)
        {
            if (_undelivered == 0) return;
            var until = DateTime.UtcNow + DeliveryWait;
            while (_undelivered > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_deliveryGate, left))
                {
                    _log.Write("local ads: callbacks still running after {0} s; the game goes on without waiting", DeliveryWait.TotalSeconds);
                    return;
                }
            }
        }
    }

    public void ValidateIntegration() =>
        _log.Write("local ads: integration checked: {0} mode, {1}", Mode.ToString().ToLowerInvariant(), _initialized ? "started" : "not started");

    public void OnApplicationPause(bool paused)
    {
        lock (_gate)
        {
            if (_paused == paused) return;
            _paused = paused;
        }
        _log.Write(paused ? "local ads: paused" : "local ads: resumed");
    }

    public void LoadInterstitial()
    {
        lock (_gate)
        {
            if (!_initialized || _interstitialLoaded || _interstitialLoading || Mode == AdNetworkMode.Off) return;
            _interstitialLoading = true;
            Schedule(FillLatency(), () =>
            {
                _interstitialLoading = false;
                _interstitialLoaded = true;
                Raise(() => InterstitialReady?.Invoke());
            });
        }
    }

    public void ShowInterstitial()
    {
        lock (_gate)
        {
            if (!CanShow("interstitial", _interstitialLoaded)) return;
            _interstitialLoaded = false;
            _showing = new AdPresentation(AdKind.Interstitial, _timings.InterstitialLength);
        }
        _log.Write("local ads: showing an interstitial");
    }

    public void ShowRewardedVideo()
    {
        lock (_gate)
        {
            if (!CanShow("rewarded video", _rewardedLoaded)) return;
            _rewardedLoaded = false;
            _showing = new AdPresentation(AdKind.RewardedVideo, _timings.RewardedLength);
            Raise(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        }
        _log.Write("local ads: showing a rewarded video");
    }

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        lock (_gate)
        {
            if (!_initialized || _bannerRequested || Mode == AdNetworkMode.Off) return;
            _bannerRequested = true;
            BannerPosition = position;
            Schedule(_timings.BannerLatency, () =>
            {
                _bannerVisible = true;
                Raise(() => BannerLoaded?.Invoke());
            });
        }
    }

    /// <summary>
    /// Closes the ad on screen, as its close button does. An interstitial closes only after its
    /// countdown; a rewarded video closed before its end grants nothing. False when nothing closed.
    /// </summary>
    public bool Close()
    {
        lock (_gate) return CloseLocked();
    }

    /// <summary>Moves the network's clock on (the worker timer does this in a running game).</summary>
    public void Advance(double seconds)
    {
        lock (_gate)
        {
            if (_paused || !(seconds > 0)) return;
            _now += seconds;
            _due.Clear();
            for (int i = 0; i < _scheduled.Count; i++)
            {
                if (_scheduled[i].At <= _now + 1e-9) { _due.Add(_scheduled[i].Fill); _scheduled.RemoveAt(i--); }
            }
            for (int i = 0; i < _due.Count; i++) _due[i]();
            _due.Clear();
            if (_showing is { } ad)
            {
                ad.Elapsed += seconds;
                if (ad.Kind == AdKind.RewardedVideo && ad.IsFinished && !ad.Rewarded)
                {
                    ad.Rewarded = true;
                    Raise(() => RewardedVideoAdRewarded?.Invoke(new AdPlacement("DefaultRewardedVideo", "crystals", 1)));
                }
                if (ad.IsFinished && AutoClose) CloseLocked();
            }
        }
    }

    // Caller holds _gate.
    private bool CloseLocked()
    {
        if (_showing is not { } ad || !ad.CanClose) return false;
        _showing = null;
        if (ad.Kind == AdKind.Interstitial)
        {
            Raise(() => InterstitialClosed?.Invoke());
        }
        else
        {
            if (!ad.Rewarded) _log.Write("local ads: rewarded video closed early; no reward");
            ScheduleRewardedFill();
        }
        return true;
    }

    // Caller holds _gate.
    private bool CanShow(string what, bool loaded)
    {
        if (_showing is not null) { _log.Write("local ads: cannot show a {0} while another ad is on screen", what); return false; }
        if (!loaded) { _log.Write("local ads: no {0} has filled", what); return false; }
        return true;
    }

    private void ScheduleRewardedFill()
    {
        if (_rewardedLoaded || _rewardedLoading || Mode == AdNetworkMode.Off) return;
        _rewardedLoading = true;
        Schedule(FillLatency(), () =>
        {
            _rewardedLoading = false;
            _rewardedLoaded = true;
            Raise(() => RewardedVideoAvailabilityChanged?.Invoke(true));
        });
    }

    private void Schedule(double delay, Action fill)
    {
        _scheduled.Add((_now + delay, fill));
    }

    private double FillLatency() =>
        _timings.MinFillLatency + _random.NextDouble() * (_timings.MaxFillLatency - _timings.MinFillLatency);

    // Main thread, once a frame. Callbacks raised since the last tick (by the clock, or by a show or
    // close the game asked for) are delivered before the frame's ticks hand their work to the game.
    private void ClockTick()
    {
        if (_clockRuntime is { } runtime) Advance(runtime.Time.DeltaTime);
        WaitForCallbacks();
    }

    private void Raise(Action callback)
    {
        if (_inlineCallbacks || _callbacks is null) { callback(); return; }
        lock (_deliveryGate) _undelivered++;
        // A clock tick or a call that races the game's shutdown finds the queue closed, or already gone.
        try { _callbacks.Add(callback); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { Delivered(); }
    }

    private void RunCallbacks()
    {
        foreach (var callback in _callbacks!.GetConsumingEnumerable())
        {
            try { callback(); }
            catch (Exception e) { _log.Write("local ads: a callback failed: {0}", e); }
            finally { Delivered(); }
        }
    }

    private void Delivered()
    {
        lock (_deliveryGate)
        {
            if (--_undelivered == 0) Monitor.PulseAll(_deliveryGate);
        }
    }

    /// <summary>Stops the clock and delivers the callbacks already raised; later calls do nothing.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _clockHook?.Dispose();
        _clockHook = null;
        _callbacks?.CompleteAdding();
        // A callback thread still busy after its second keeps the queue it reads from; it ends by itself.
        if (_callbackThread?.Join(TimeSpan.FromSeconds(1)) != false) _callbacks?.Dispose();
    }
}
