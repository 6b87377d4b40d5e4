namespace ChainFall.Game.Integration.RemoteConfig;

/// <summary>Timings of the remote-configuration service; tests shorten them.</summary>
public sealed record RemoteConfigOptions
{
    /// <summary>Longest the start waits for the first fetch before going on with the cached values.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(3);
    /// <summary>Longest one fetch may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Time between fetches of an http(s) source after the first.</summary>
    public TimeSpan RefreshInterval { get; init; } = TimeSpan.FromMinutes(5);
    /// <summary>Wait after a file change before reading it, so that a save in several writes is read once.</summary>
    public TimeSpan FileSettleTime { get; init; } = TimeSpan.FromMilliseconds(200);
    /// <summary>How often to look for a local file's folder that did not exist at start.</summary>
    public TimeSpan FolderPollInterval { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>Largest document accepted.</summary>
    public int MaxDocumentBytes { get; init; } = 1 << 20;
    /// <summary>Replaces the network stack (tests).</summary>
    public HttpMessageHandler? Handler { get; init; }
}
