namespace ChainFall.Game.Integration.Attribution;

/// <summary>The install-attribution service, set up and started once at launch.</summary>
public interface IAttributionService
{
    void SetDeveloperKey(string key);
    void SetIsDebug(bool debug);
    void SetAppId(string storeIdentifier);
    /// <summary>Starts the service; its results go to the scene object named <paramref name="callbackObjectName"/>.</summary>
    void StartSdk(string developerKey, string callbackObjectName);
}
