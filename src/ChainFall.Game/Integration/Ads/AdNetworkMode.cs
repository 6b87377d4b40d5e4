namespace ChainFall.Game.Integration.Ads;

/// <summary>How the local ad network behaves, from --ads.</summary>
public enum AdNetworkMode
{
    /// <summary>Nothing ever fills.</summary>
    Off,
    /// <summary>Everything fills at once and every ad lasts a second: for tests and bots.</summary>
    Instant,
    /// <summary>Fill latencies and ad lengths like a phone network's.</summary>
    Realistic,
}

/// <summary>Latencies and lengths of the local ad network, in seconds of its own clock.</summary>
public sealed record AdNetworkTimings(double MinFillLatency, double MaxFillLatency, double InterstitialLength, double RewardedLength, double BannerLatency)
{
    public static readonly AdNetworkTimings Instant = new(0, 0, 1, 1, 0);
    public static readonly AdNetworkTimings Realistic = new(1.5, 4, 5, 15, 2);

    public static AdNetworkMode ParseMode(string text) => text.ToLowerInvariant() switch
    {
        "off" => AdNetworkMode.Off,
        "instant" => AdNetworkMode.Instant,
        "realistic" => AdNetworkMode.Realistic,
        _ => throw new ArgumentException($"--ads must be off, instant or realistic, got '{text}'", nameof(text)),
    };
}
