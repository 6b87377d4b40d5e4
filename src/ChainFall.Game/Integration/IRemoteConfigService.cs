namespace ChainFall.Game.Integration;

/// <summary>
/// Remotely tuned values read by key. A key the service holds no usable value for yields the default
/// given by the caller. <see cref="Updated"/> is raised on the main thread when a new document arrived.
/// </summary>
public interface IRemoteConfigService
{
    float GetFloat(string key, float defaultValue);
    int GetInt(string key, int defaultValue);
    bool GetBool(string key, bool defaultValue);

    /// <summary>Raised on the main thread after a new document replaced the values.</summary>
    event Action? Updated;
}
