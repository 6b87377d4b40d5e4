namespace ChainFall.Game.Integration;

/// <summary>What the command line asked of the outside services' stand-ins.</summary>
public sealed record OutsideServicesSettings
{
    /// <summary>--remote-config: a JSON file path or an http(s) address; null reads remote-config.json of the data folder.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>--ads: "off", "instant" or "realistic".</summary>
    public string AdsMode { get; init; } = "realistic";

    /// <summary>--analytics-url: where analytics events are also posted; null posts nothing.</summary>
    public string? AnalyticsUrl { get; init; }
}
